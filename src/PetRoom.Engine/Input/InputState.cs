using System.Numerics;

namespace PetRoom.Engine;

/// <summary>
/// Input of the current frame, taken as a snapshot at the start of the frame from <see cref="Source"/>.
/// Positions are screen pixels with the origin at the BOTTOM-LEFT and y UP (the window's y-down is
/// flipped here). Presses and releases are true for exactly the frame they happen in.
/// </summary>
public sealed class InputState
{
    private readonly InputFrame _frame = new();
    private readonly bool[] _buttons = new bool[MouseButton.Count];
    private readonly bool[] _previousButtons = new bool[MouseButton.Count];
    private readonly bool[] _keys = new bool[InputFrame.KeyCount];
    private readonly bool[] _previousKeys = new bool[InputFrame.KeyCount];
    private Touch[] _touches = new Touch[4];
    private Touch[] _previousTouches = new Touch[4];
    private int _previousTouchCount;
    private bool _sourceFailing;

    internal InputState(World world)
    {
        World = world;
        world.AddHook(FramePhase.Input, Poll);
    }

    public World World { get; }

    /// <summary>Where input comes from; null reads as nothing held.</summary>
    public IInputSource? Source { get; set; }

    /// <summary>Pointer position in screen pixels, y up; z is always 0. Keeps its last value while no pointer is reported.</summary>
    public Vector3 MousePosition { get; private set; }

    /// <summary>Wheel movement this frame; positive y scrolls up.</summary>
    public Vector2 MouseScrollDelta { get; private set; }

    public int TouchCount { get; private set; }

    /// <summary>True while any key or mouse button is held.</summary>
    public bool AnyKey { get; private set; }

    /// <summary>True in the frame any key or mouse button went down.</summary>
    public bool AnyKeyDown { get; private set; }

    /// <exception cref="ArgumentOutOfRangeException"><paramref name="index"/> is not below <see cref="TouchCount"/>.</exception>
    public Touch GetTouch(int index)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(index);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(index, TouchCount);
        return _touches[index];
    }

    /// <exception cref="ArgumentOutOfRangeException">Not 0, 1 or 2.</exception>
    public bool GetMouseButton(int button) => _buttons[InputFrame.CheckButton(button)];

    public bool GetMouseButtonDown(int button)
    {
        var b = InputFrame.CheckButton(button);
        return _buttons[b] && !_previousButtons[b];
    }

    public bool GetMouseButtonUp(int button)
    {
        var b = InputFrame.CheckButton(button);
        return !_buttons[b] && _previousButtons[b];
    }

    public bool GetKey(KeyCode key) => _keys[InputFrame.CheckKey(key)];

    public bool GetKeyDown(KeyCode key)
    {
        var k = InputFrame.CheckKey(key);
        return _keys[k] && !_previousKeys[k];
    }

    public bool GetKeyUp(KeyCode key)
    {
        var k = InputFrame.CheckKey(key);
        return !_keys[k] && _previousKeys[k];
    }

    /// <summary>Takes this frame's snapshot; runs as the world's input step.</summary>
    internal void Poll()
    {
        ReadSource();
        var height = _frame.WindowHeight > 0 ? _frame.WindowHeight : Screen.SizeOf(World).Height;

        Array.Copy(_buttons, _previousButtons, _buttons.Length);
        Array.Copy(_keys, _previousKeys, _keys.Length);
        var any = false;
        var anyDown = false;
        for (var i = 0; i < _buttons.Length; i++)
        {
            _buttons[i] = _frame.IsMouseButtonHeld(i);
            any |= _buttons[i];
            anyDown |= _buttons[i] && !_previousButtons[i];
        }
        for (var i = 1; i < _keys.Length; i++)
        {
            _keys[i] = _frame.IsKeyHeld((KeyCode)i);
            any |= _keys[i];
            anyDown |= _keys[i] && !_previousKeys[i];
        }
        AnyKey = any;
        AnyKeyDown = anyDown;

        if (_frame.HasPointer) MousePosition = new Vector3(InputFrame.FlipY(_frame.PointerPosition, height), 0f);
        MouseScrollDelta = _frame.ScrollDelta;
        UpdateTouches(height);
    }

    private void ReadSource()
    {
        _frame.Clear();
        if (Source is not { } source) return;
        try
        {
            source.Poll(_frame);
            _sourceFailing = false;
        }
        #pragma warning disable CA1031 // the input backend is outside code; its fault reads as a frame with nothing held
        catch (Exception ex)
        #pragma warning restore CA1031
        {
            // Report once per run of failures, and read the frame as nothing held.
            if (!_sourceFailing) Log.Error($"[Input] Input source failed: {ex.Message}\n{ex}");
            _sourceFailing = true;
            _frame.Clear();
        }
    }

    private void UpdateTouches(int height)
    {
        (_previousTouches, _touches) = (_touches, _previousTouches);
        _previousTouchCount = TouchCount;
        TouchCount = 0;
        for (var i = 0; i < _frame.TouchCount; i++)
        {
            var raw = _frame.GetTouch(i);
            var position = InputFrame.FlipY(raw.Position, height);
            var previous = FindLiveTouch(raw.FingerId);
            var delta = previous >= 0 ? position - _previousTouches[previous].Position : Vector2.Zero;
            var phase = raw.Canceled ? TouchPhase.Canceled
                : previous < 0 ? TouchPhase.Began
                : delta == Vector2.Zero ? TouchPhase.Stationary
                : TouchPhase.Moved;
            AddTouch(new Touch(raw.FingerId, position, delta, phase));
        }
        // Fingers no longer reported lifted: they end here, where they were last seen.
        for (var i = 0; i < _previousTouchCount; i++)
        {
            var t = _previousTouches[i];
            if (t.Phase is TouchPhase.Ended or TouchPhase.Canceled || IsReported(t.FingerId)) continue;
            AddTouch(new Touch(t.FingerId, t.Position, Vector2.Zero, TouchPhase.Ended));
        }
    }

    private int FindLiveTouch(int fingerId)
    {
        for (var i = 0; i < _previousTouchCount; i++)
        {
            var t = _previousTouches[i];
            if (t.FingerId == fingerId && t.Phase is not (TouchPhase.Ended or TouchPhase.Canceled)) return i;
        }
        return -1;
    }

    private bool IsReported(int fingerId)
    {
        for (var i = 0; i < _frame.TouchCount; i++)
            if (_frame.GetTouch(i).FingerId == fingerId) return true;
        return false;
    }

    private void AddTouch(Touch touch)
    {
        if (TouchCount == _touches.Length) Array.Resize(ref _touches, TouchCount * 2);
        _touches[TouchCount++] = touch;
    }
}
