using System.Runtime.CompilerServices;

namespace PetRoom.Engine;

/// <summary>
/// Size of the drawing area in pixels. Engine screen space has its origin at the BOTTOM-LEFT corner, x to
/// the right and y UP; windows report the pointer with y down, and <see cref="InputState"/> converts.
/// The desktop sets the size every frame from the window. Values belong to the current world (worlds run
/// side by side in tests); with no world current they go to a fallback. A new world starts at 1280x720.
/// </summary>
public static class Screen
{
    public const int DefaultWidth = 1280;
    public const int DefaultHeight = 720;

    private static readonly ConditionalWeakTable<World, Size> PerWorld = new();
    private static readonly Size NoWorld = new();

    public static int Width
    {
        get => Current.Width;
        set => SetResolution(value, Current.Height);
    }

    public static int Height
    {
        get => Current.Height;
        set => SetResolution(Current.Width, value);
    }

    public static float Aspect => (float)Current.Width / Current.Height;

    /// <exception cref="ArgumentOutOfRangeException">A side is below one pixel.</exception>
    public static void SetResolution(int width, int height)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(width, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(height, 1);
        var s = Current;
        s.Width = width;
        s.Height = height;
    }

    /// <summary>Sets the drawing area of <paramref name="world"/>, whichever world is running.</summary>
    /// <exception cref="ArgumentOutOfRangeException">A side is below one pixel.</exception>
    public static void SetResolution(World world, int width, int height)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(width, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(height, 1);
        var s = PerWorld.GetValue(world, static _ => new Size());
        s.Width = width;
        s.Height = height;
    }

    /// <summary>The screen of <paramref name="world"/>; of the current world when the object has none (a template).</summary>
    public static (int Width, int Height) SizeFor(World? world) => world is null ? (Width, Height) : SizeOf(world);

    /// <summary>The drawing area of <paramref name="world"/>, in pixels.</summary>
    public static (int Width, int Height) SizeOf(World world)
    {
        var s = PerWorld.GetValue(world, static _ => new Size());
        return (s.Width, s.Height);
    }

    private static Size Current => World.Current is { } w ? PerWorld.GetValue(w, static _ => new Size()) : NoWorld;

    private sealed class Size
    {
        public int Width = DefaultWidth;
        public int Height = DefaultHeight;
    }
}
