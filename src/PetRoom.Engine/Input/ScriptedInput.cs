using System.Numerics;

namespace PetRoom.Engine;

/// <summary>
/// Input played from a script, for tests, in screen pixels with y up. Calls change a live state that the
/// next poll reports, and that stays held frame after frame like a real device: press, step, expect.
/// <see cref="Next"/> freezes the live state as one queued frame, so gestures can be scripted ahead:
/// <c>input.Press(a).DragTo(b, 5).Release()</c> then six steps (press at a, five frames of dragging, release).
/// </summary>
public sealed class ScriptedInput : IInputSource
{
    private readonly Queue<State> _queued = new();
    private readonly State _live = new();

    /// <summary>Window height used to report y-down positions; 0 means the screen's height.</summary>
    public int WindowHeight { get; set; }

    public int QueuedFrames => _queued.Count;

    /// <summary>The live pointer position, screen pixels, y up.</summary>
    public Vector2 PointerPosition => _live.Pointer;

    public ScriptedInput MoveTo(Vector2 screen)
    {
        _live.Pointer = screen;
        _live.HasPointer = true;
        return this;
    }

    /// <summary>Moves the pointer to <paramref name="screen"/> and holds the button.</summary>
    public ScriptedInput Press(Vector2 screen, int button = MouseButton.Left)
    {
        var b = InputFrame.CheckButton(button);
        MoveTo(screen);
        _live.Buttons[b] = true;
        return this;
    }

    public ScriptedInput Release(int button = MouseButton.Left)
    {
        _live.Buttons[InputFrame.CheckButton(button)] = false;
        return this;
    }

    /// <summary>Queues the current state as one frame, then <paramref name="frames"/> frames moving evenly to <paramref name="to"/>.</summary>
    /// <exception cref="ArgumentOutOfRangeException"><paramref name="frames"/> is below one.</exception>
    public ScriptedInput DragTo(Vector2 to, int frames)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(frames, 1);
        var from = _live.Pointer;
        Next();
        for (var i = 1; i <= frames; i++) MoveTo(Vector2.Lerp(from, to, (float)i / frames)).Next();
        return this;
    }

    /// <summary>Wheel movement for the next frame only.</summary>
    public ScriptedInput Scroll(Vector2 delta)
    {
        _live.Scroll += delta;
        return this;
    }

    public ScriptedInput KeyDown(KeyCode key)
    {
        _live.Keys[InputFrame.CheckKey(key)] = true;
        return this;
    }

    public ScriptedInput KeyUp(KeyCode key)
    {
        _live.Keys[InputFrame.CheckKey(key)] = false;
        return this;
    }

    /// <exception cref="ArgumentException">The finger is already down.</exception>
    public ScriptedInput TouchDown(int fingerId, Vector2 screen)
    {
        if (_live.IndexOfTouch(fingerId) >= 0) throw new ArgumentException($"finger {fingerId} is already down", nameof(fingerId));
        _live.Touches.Add(new InputFrame.RawTouch(fingerId, screen, false));
        return this;
    }

    /// <exception cref="ArgumentException">The finger is not down.</exception>
    public ScriptedInput TouchMove(int fingerId, Vector2 screen)
    {
        var i = TouchIndex(fingerId);
        _live.Touches[i] = _live.Touches[i] with { Position = screen };
        return this;
    }

    /// <exception cref="ArgumentException">The finger is not down.</exception>
    public ScriptedInput TouchUp(int fingerId)
    {
        _live.Touches.RemoveAt(TouchIndex(fingerId));
        return this;
    }

    /// <summary>The finger is reported canceled for one frame, then gone.</summary>
    /// <exception cref="ArgumentException">The finger is not down.</exception>
    public ScriptedInput TouchCancel(int fingerId)
    {
        var i = TouchIndex(fingerId);
        _live.Touches[i] = _live.Touches[i] with { Canceled = true };
        return this;
    }

    /// <summary>Queues the live state as the next frame; one-frame parts (wheel, cancels) then clear.</summary>
    public ScriptedInput Next()
    {
        _queued.Enqueue(_live.Copy());
        _live.EndFrame();
        return this;
    }

    void IInputSource.Poll(InputFrame frame)
    {
        var height = WindowHeight > 0 ? WindowHeight : Screen.Height;
        if (_queued.TryDequeue(out var state))
        {
            state.WriteTo(frame, height);
            return;
        }
        _live.WriteTo(frame, height);
        _live.EndFrame();
    }

    private int TouchIndex(int fingerId)
    {
        var i = _live.IndexOfTouch(fingerId);
        return i >= 0 ? i : throw new ArgumentException($"finger {fingerId} is not down", nameof(fingerId));
    }

    private sealed class State
    {
        public readonly bool[] Buttons = new bool[MouseButton.Count];
        public readonly bool[] Keys = new bool[InputFrame.KeyCount];
        public readonly List<InputFrame.RawTouch> Touches = [];
        public Vector2 Pointer;
        public bool HasPointer;
        public Vector2 Scroll;

        public State Copy()
        {
            var s = new State { Pointer = Pointer, HasPointer = HasPointer, Scroll = Scroll };
            Buttons.CopyTo(s.Buttons, 0);
            Keys.CopyTo(s.Keys, 0);
            s.Touches.AddRange(Touches);
            return s;
        }

        public int IndexOfTouch(int fingerId) => Touches.FindIndex(t => t.FingerId == fingerId);

        public void EndFrame()
        {
            Scroll = Vector2.Zero;
            Touches.RemoveAll(static t => t.Canceled);
        }

        public void WriteTo(InputFrame frame, int height)
        {
            frame.WindowHeight = height;
            if (HasPointer) frame.SetPointer(InputFrame.FlipY(Pointer, height));
            frame.ScrollDelta = Scroll;
            for (var i = 0; i < Buttons.Length; i++) frame.SetMouseButton(i, Buttons[i]);
            for (var i = 1; i < Keys.Length; i++) frame.SetKey((KeyCode)i, Keys[i]);
            foreach (var t in Touches) frame.AddTouch(t.FingerId, InputFrame.FlipY(t.Position, height), t.Canceled);
        }
    }
}
