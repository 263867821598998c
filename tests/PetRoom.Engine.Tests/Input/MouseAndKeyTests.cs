/*
 * Drives the static input queries through whole world steps and checks what they report in each
 * frame. A test queues actions on ScriptedInput, or fills the frame itself through RawSource; Step
 * then polls the source, and the queries describe that frame until the next Step. Edges such as
 * down and up come from comparing successive frames, so the number and order of steps matter. The
 * queries are written Engine.Input because plain Input would mean this namespace.
 */
using System.Numerics;
using PetRoom.Testing;

namespace PetRoom.Engine.Tests.Input;

public sealed class MouseAndKeyTests : IDisposable
{
    private readonly World _world = TestWorld.Create();
    private readonly ScriptedInput _input = new();

    /// <summary>
    /// The source is attached before the first step, so no frame is polled from another one.
    /// </summary>
    public MouseAndKeyTests() => _world.Input.Source = _input;

    public void Dispose() => _world.Dispose();

    private void Step() => _world.Step(1d / 60d);

    /// <summary>
    /// Reads the three states together, so that a wrong combination, such as down without held,
    /// fails too.
    /// </summary>
    private static (bool Held, bool Down, bool Up) Left()
        => (Engine.Input.GetMouseButton(0), Engine.Input.GetMouseButtonDown(0), Engine.Input.GetMouseButtonUp(0));

    [Fact]
    public void A_press_is_down_in_its_first_frame_only_held_after_and_up_in_the_release_frame()
    {
        Step();
        Assert.Equal((false, false, false), Left());

        _input.Press(new Vector2(100f, 200f));
        Step();
        Assert.Equal((true, true, false), Left());
        Assert.Equal(new Vector3(100f, 200f, 0f), Engine.Input.MousePosition);
        Assert.True(Engine.Input.AnyKeyDown);
        Step();
        Assert.Equal((true, false, false), Left());
        Assert.True(Engine.Input.AnyKey);
        Assert.False(Engine.Input.AnyKeyDown);

        _input.Release();
        Step();
        // In the release frame the button already counts as not held.
        Assert.Equal((false, false, true), Left());
        Step();
        Assert.Equal((false, false, false), Left());
        Assert.False(Engine.Input.GetMouseButton(MouseButton.Right));
    }

    [Fact]
    public void Keys_have_the_same_edges_and_the_wheel_lasts_one_frame()
    {
        _input.KeyDown(KeyCode.Space).Scroll(new Vector2(0f, 2f));
        Step();
        Assert.True(Engine.Input.GetKeyDown(KeyCode.Space));
        Assert.False(Engine.Input.GetKey(KeyCode.Return));
        Assert.Equal(new Vector2(0f, 2f), Engine.Input.MouseScrollDelta);
        Step();
        // Nothing new was scripted: a key stays held until KeyUp, while the scroll is used up by
        // one frame.
        Assert.True(Engine.Input.GetKey(KeyCode.Space));
        Assert.False(Engine.Input.GetKeyDown(KeyCode.Space));
        Assert.Equal(Vector2.Zero, Engine.Input.MouseScrollDelta);
        _input.KeyUp(KeyCode.Space);
        Step();
        Assert.True(Engine.Input.GetKeyUp(KeyCode.Space));
        Assert.False(Engine.Input.AnyKey);
    }

    [Fact]
    public void Window_positions_with_y_down_become_screen_positions_with_y_up()
    {
        var source = new RawSource();
        _world.Input.Source = source;
        // Both flip against the window height: 600 - 20 = 580 for the pointer, 600 - 590 = 10 for
        // the touch.
        source.Fill = f =>
        {
            f.WindowHeight = 600;
            f.SetPointer(new Vector2(100f, 20f));
            f.AddTouch(7, new Vector2(5f, 590f));
        };
        Step();
        Assert.Equal(new Vector3(100f, 580f, 0f), Engine.Input.MousePosition);
        Assert.Equal(new Vector2(5f, 10f), Engine.Input.GetTouch(0).Position);

        // Without a window height the screen's is used; without a pointer the last position stays.
        Screen.SetResolution(800, 400);
        // The 600 set for the earlier frame does not carry over: y 0 becomes 400 - 0 = 400.
        source.Fill = f => f.SetPointer(new Vector2(0f, 0f));
        Step();
        Assert.Equal(new Vector3(0f, 400f, 0f), Engine.Input.MousePosition);
        source.Fill = _ => { };
        Step();
        Assert.Equal(new Vector3(0f, 400f, 0f), Engine.Input.MousePosition);
    }

    [Fact]
    public void A_scripted_drag_plays_one_frame_at_a_time()
    {
        // Press, three moves and release take five steps to play, though QueuedFrames reads 4
        // before the first. Each move covers a third of the way, (10, 20), and the release keeps
        // the last position.
        _input.Press(new Vector2(0f, 0f)).DragTo(new Vector2(30f, 60f), 3).Release();
        Assert.Equal(4, _input.QueuedFrames);
        var seen = new List<(float X, float Y, bool Down, bool Held, bool Up)>();
        for (var i = 0; i < 5; i++)
        {
            Step();
            var p = Engine.Input.MousePosition;
            seen.Add((p.X, p.Y, Engine.Input.GetMouseButtonDown(0), Engine.Input.GetMouseButton(0), Engine.Input.GetMouseButtonUp(0)));
        }
        Assert.Equal(
        [
            (0f, 0f, true, true, false),
            (10f, 20f, false, true, false),
            (20f, 40f, false, true, false),
            (30f, 60f, false, true, false),
            (30f, 60f, false, false, true),
        ], seen);
    }

    [Fact]
    public void A_failing_source_is_logged_once_reads_as_nothing_held_and_recovers()
    {
        var source = new RawSource { Fill = f => f.SetMouseButton(0, true) };
        _world.Input.Source = source;
        Step();
        Assert.True(Engine.Input.GetMouseButton(0));

        // Capturing starts before the source fails; two failing steps must then leave a single
        // entry.
        using var cap = Log.Capture();
        source.Fill = _ => throw new InvalidOperationException("device gone");
        Step();
        Step();
        Assert.False(Engine.Input.GetMouseButton(0));
        Assert.Single(cap.Entries, e => e.Message.Contains("device gone", StringComparison.Ordinal));

        source.Fill = f => f.SetMouseButton(0, true);
        Step();
        // The failed frames read as released, so a button held again counts as a new press.
        Assert.True(Engine.Input.GetMouseButtonDown(0));
    }

    [Fact]
    public void Unknown_buttons_and_keys_are_refused()
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => Engine.Input.GetMouseButton(3));
        Assert.Throws<ArgumentOutOfRangeException>(() => Engine.Input.GetKeyDown((KeyCode)999));
        Assert.Throws<ArgumentOutOfRangeException>(() => _input.Press(Vector2.Zero, -1));
        // Assert.Throws wants the exact type, so an ArgumentOutOfRangeException would not pass
        // here.
        Assert.Throws<ArgumentException>(() => new InputFrame().SetPointer(new Vector2(float.NaN, 0f)));
    }

    /// <summary>
    /// Lets a test write the InputFrame directly, window height included, and swap the filler
    /// between steps. An exception thrown by Fill leaves Poll unhandled.
    /// </summary>
    private sealed class RawSource : IInputSource
    {
        public Action<InputFrame> Fill { get; set; } = _ => { };

        public void Poll(InputFrame frame) => Fill(frame);
    }
}
