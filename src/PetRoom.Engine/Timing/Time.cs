/*
 * Forwards clock reads to the FrameTime of World.Current, looked up again on each access, so
 * values follow a change of world.
 */
namespace PetRoom.Engine;

/// <summary>The clocks of the current world, for components.</summary>
public static class Time
{
    /// <summary>
    /// Throws instead of returning a default, so the members below need a current world.
    /// </summary>
    private static FrameTime Current => World.Current?.Time ?? throw new InvalidOperationException("No world is running on this thread.");

    public static float GameTime => Current.GameTime;

    public static float DeltaTime => Current.DeltaTime;

    public static float UnscaledTime => Current.UnscaledTime;

    public static float UnscaledDeltaTime => Current.UnscaledDeltaTime;

    public static float RealtimeSinceStartup => Current.RealtimeSinceStartup;

    public static double RealtimeSinceStartupAsDouble => Current.RealtimeSinceStartupAsDouble;

    public static int FrameCount => Current.FrameCount;

    /// <summary>
    /// Setting it changes the current world's shared FrameTime, without a range check here.
    /// </summary>
    public static float TimeScale
    {
        get => Current.TimeScale;
        set => Current.TimeScale = value;
    }
}
