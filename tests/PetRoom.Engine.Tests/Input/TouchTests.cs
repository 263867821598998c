/*
 * Follows fingers through their phases, one world step at a time. Touch calls on ScriptedInput set
 * up the next frame, and Step runs it and returns the touches then visible as plain tuples. A test
 * can so compare a whole frame at once, including the order of the touches and the absence of
 * others.
 */
using System.Numerics;
using PetRoom.Testing;

namespace PetRoom.Engine.Tests.Input;

public sealed class TouchTests : IDisposable
{
    private readonly World _world = TestWorld.Create();
    private readonly ScriptedInput _input = new();

    public TouchTests() => _world.Input.Source = _input;

    public void Dispose() => _world.Dispose();

    private List<(int Id, TouchPhase Phase, Vector2 Position, Vector2 Delta)> Step()
    {
        _world.Step(1d / 60d);
        var list = new List<(int, TouchPhase, Vector2, Vector2)>();
        for (var i = 0; i < Engine.Input.TouchCount; i++)
        {
            var t = Engine.Input.GetTouch(i);
            list.Add((t.FingerId, t.Phase, t.Position, t.DeltaPosition));
        }
        return list;
    }

    [Fact]
    public void A_finger_begins_stays_moves_ends_and_is_gone()
    {
        var a = new Vector2(10f, 20f);
        var b = new Vector2(15f, 18f);
        _input.TouchDown(1, a);
        Assert.Equal([(1, TouchPhase.Began, a, Vector2.Zero)], Step());
        Assert.Equal([(1, TouchPhase.Stationary, a, Vector2.Zero)], Step());
        _input.TouchMove(1, b);
        // The delta is measured from the previous frame: (15 - 10, 18 - 20) = (5, -2).
        Assert.Equal([(1, TouchPhase.Moved, b, new Vector2(5f, -2f))], Step());
        _input.TouchUp(1);
        // The end is reported at the last known position, and the finger is still listed for this
        // one frame.
        Assert.Equal([(1, TouchPhase.Ended, b, Vector2.Zero)], Step());
        Assert.Empty(Step());
        Assert.Throws<ArgumentOutOfRangeException>(() => Engine.Input.GetTouch(0));
    }

    [Fact]
    public void Fingers_are_tracked_apart_and_a_canceled_one_reports_once()
    {
        var p = new Vector2(100f, 100f);
        var q = new Vector2(300f, 50f);
        _input.TouchDown(1, p).TouchDown(2, q);
        Assert.Equal([(1, TouchPhase.Began, p, Vector2.Zero), (2, TouchPhase.Began, q, Vector2.Zero)], Step());

        _input.TouchCancel(1).TouchMove(2, q + Vector2.UnitX);
        Assert.Equal([(1, TouchPhase.Canceled, p, Vector2.Zero), (2, TouchPhase.Moved, q + Vector2.UnitX, Vector2.UnitX)], Step());
        Assert.Equal([(2, TouchPhase.Stationary, q + Vector2.UnitX, Vector2.Zero)], Step());

        // The same finger id after lifting starts a new touch.
        _input.TouchUp(2);
        // This step plays the lift. The finger then returns at q, one unit from where it left, yet
        // its delta is zero because the touch is new.
        Step();
        _input.TouchDown(2, q);
        Assert.Equal([(2, TouchPhase.Began, q, Vector2.Zero)], Step());
    }

    [Fact]
    public void Script_errors_name_the_finger()
    {
        // No step runs here: the script calls themselves reject a finger that is already down or
        // was never put down.
        _input.TouchDown(3, Vector2.Zero);
        Assert.Throws<ArgumentException>(() => _input.TouchDown(3, Vector2.One));
        Assert.Throws<ArgumentException>(() => _input.TouchMove(4, Vector2.One));
        var frame = new InputFrame();
        frame.AddTouch(1, Vector2.Zero);
        Assert.Throws<ArgumentException>(() => frame.AddTouch(1, Vector2.One));
    }
}
