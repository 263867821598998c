using System.Numerics;

namespace PetRoom.Engine;

/// <summary>
/// The raw input of one frame as a source reports it: positions in WINDOW pixels with y DOWN (origin at
/// the top-left), what is held now, and this frame's wheel movement. <see cref="InputState"/> turns it
/// into the y-up screen space and works out edges.
/// </summary>
public sealed class InputFrame
{
    internal static readonly int KeyCount = Enum.GetValues<KeyCode>().Length;

    private readonly bool[] _buttons = new bool[MouseButton.Count];
    private readonly bool[] _keys = new bool[KeyCount];
    private RawTouch[] _touches = new RawTouch[4];

    /// <summary>Height of the window's drawing area in pixels, to flip y; 0 means the screen's height.</summary>
    public int WindowHeight { get; set; }

    /// <summary>Pointer position, window pixels, y down; meaningful when <see cref="HasPointer"/>.</summary>
    public Vector2 PointerPosition { get; private set; }

    /// <summary>False when the source did not report a pointer; the last known position then stays.</summary>
    public bool HasPointer { get; private set; }

    /// <summary>Wheel movement this frame; positive y is away from the user (scroll up).</summary>
    public Vector2 ScrollDelta { get; set; }

    public int TouchCount { get; private set; }

    /// <exception cref="ArgumentException">A coordinate is not a finite number.</exception>
    public void SetPointer(Vector2 windowPosition)
    {
        CheckFinite(windowPosition, nameof(windowPosition));
        PointerPosition = windowPosition;
        HasPointer = true;
    }

    public void SetMouseButton(int button, bool held) => _buttons[CheckButton(button)] = held;

    public bool IsMouseButtonHeld(int button) => _buttons[CheckButton(button)];

    public void SetKey(KeyCode key, bool held)
    {
        if (key != KeyCode.None) _keys[CheckKey(key)] = held;
    }

    public bool IsKeyHeld(KeyCode key) => _keys[CheckKey(key)];

    /// <summary>A finger down now, window pixels with y down. A canceled touch is reported as such for this frame only.</summary>
    /// <exception cref="ArgumentException">The finger is already reported this frame, or a coordinate is not finite.</exception>
    public void AddTouch(int fingerId, Vector2 windowPosition, bool canceled = false)
    {
        CheckFinite(windowPosition, nameof(windowPosition));
        for (var i = 0; i < TouchCount; i++)
            if (_touches[i].FingerId == fingerId) throw new ArgumentException($"finger {fingerId} is reported twice", nameof(fingerId));
        if (TouchCount == _touches.Length) Array.Resize(ref _touches, TouchCount * 2);
        _touches[TouchCount++] = new RawTouch(fingerId, windowPosition, canceled);
    }

    public RawTouch GetTouch(int index)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(index);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(index, TouchCount);
        return _touches[index];
    }

    internal void Clear()
    {
        WindowHeight = 0;
        PointerPosition = default;
        HasPointer = false;
        ScrollDelta = default;
        TouchCount = 0;
        Array.Clear(_buttons);
        Array.Clear(_keys);
    }

    internal static int CheckButton(int button)
        => (uint)button < MouseButton.Count ? button : throw new ArgumentOutOfRangeException(nameof(button), button, "mouse buttons are 0 (left), 1 (right) and 2 (middle)");

    internal static int CheckKey(KeyCode key)
        => (uint)key < (uint)KeyCount ? (int)key : throw new ArgumentOutOfRangeException(nameof(key), key, "not a known key");

    /// <summary>Window pixels (y down) to screen pixels (y up) and back: the same mirror both ways.</summary>
    internal static Vector2 FlipY(Vector2 position, int height) => new(position.X, height - position.Y);

    private static void CheckFinite(Vector2 v, string name)
    {
        if (!float.IsFinite(v.X) || !float.IsFinite(v.Y)) throw new ArgumentException($"position {v} is not finite", name);
    }

    /// <summary>A finger as the source sees it.</summary>
    public readonly record struct RawTouch(int FingerId, Vector2 Position, bool Canceled);
}
