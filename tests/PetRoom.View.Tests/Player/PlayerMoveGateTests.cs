/*
 * Checks the gate that holds the agent while PlayerMove turns the pet towards its path. It closes
 * in two ways: when a destination is applied at more than a trigger angle, or by the walking rule
 * when a pet with a path faces more than 45° away. It opens once the facing error is within 25° or
 * 0.35 s have passed. TrySetDestination uses the programmatic trigger angle, while a caller of
 * ApplyMoveTarget passes its own.
 */
using System.Numerics;
using PetRoom.Engine;

namespace PetRoom.View.Tests.Player;

// Turning in place before walking off: when the gate closes, how the pet turns while held, and when it opens.
public sealed class PlayerMoveGateTests : IDisposable
{
    /// <summary>
    /// Used as slack in the checks, because the gate can open only on a frame: at 420°/s one frame
    /// turns the pet by 7°.
    /// </summary>
    private const float FrameSeconds = (float)Testing.RoomWorld.FrameSeconds;

    private readonly PlayerMoveScene _scene = new();

    public void Dispose() => _scene.Dispose();

    private PlayerMove Move => _scene.Move;

    private NavMeshAgent Agent => _scene.Agent;

    [Theory]
    // 145° to turn at 420°/s takes just under the 0.35 s wait.
    [InlineData(170f, 420f)]
    // Within 25° after 0.18 s: the angle opens the gate.
    [InlineData(100f, 420f)]
    // Still 100° off after 0.35 s: the wait opens it.
    [InlineData(170f, 120f)]
    public void A_destination_far_behind_holds_the_pet_while_it_turns_in_place(float offFacing, float turnSpeed)
    {
        Move.turnSpeed = turnSpeed;
        var target = _scene.Ahead(offFacing, 1.5f);
        var start = _scene.Position;

        Assert.True(Move.TrySetDestination(target));
        Assert.True(Move.IsTurnBeforeMoveActive);
        Assert.True(Agent.IsStopped);

        var began = _scene.Now;
        var lastError = _scene.FacingErrorTo(target);
        while (Move.IsTurnBeforeMoveActive)
        {
            // Allows one and a half frames beyond the longest wait, and also ends the loop if the
            // gate never opens.
            Assert.True(_scene.Now - began < 0.35f + (1.5f * FrameSeconds), "the gate outlived its longest wait");
            _scene.Room.Step();
            var error = _scene.FacingErrorTo(target);
            // The error may shrink by at most one frame's turn, 7° at 420°/s or 2° at 120°/s, and
            // must not grow: the pet neither jumps to its heading nor turns away.
            Assert.InRange(lastError - error, 0f, (turnSpeed * FrameSeconds) + 0.5f);
            lastError = error;
            // On the frame that opens the gate the agent may already move, so the position checks
            // no longer apply.
            if (!Move.IsTurnBeforeMoveActive) break;
            Assert.True(Agent.IsStopped);
            Assert.Equal(start.X, _scene.Position.X, 4);
            Assert.Equal(start.Z, _scene.Position.Z, 4);
        }

        var waited = _scene.Now - began;
        Assert.True(lastError <= 25f || waited >= 0.35f - 1e-4f, $"opened at {lastError:F1}° after {waited:F3} s");
        Assert.False(Agent.IsStopped);
        // A slow turner still far off is held again by the walking rule until it faces the way.
        _scene.Room.StepUntil(() => Vector3.Distance(start, _scene.Position) > 0.3f, maxSeconds: 3);
        Assert.True(_scene.FacingErrorTo(target) < 25f);
    }

    [Fact]
    public void Programmatic_60_degrees_is_not_gated_when_applied_but_the_walking_rule_stops_it_once_the_path_exists()
    {
        var target = _scene.Ahead(60f, 2f);

        Assert.True(Move.TrySetDestination(target));
        // 60° lies below the programmatic trigger angle but above the walking rule's 45°, so only
        // the second way can close the gate here.
        Assert.False(Move.IsTurnBeforeMoveActive);
        Assert.False(Agent.IsStopped);

        _scene.Room.StepUntil(() => Move.IsTurnBeforeMoveActive, maxSeconds: 0.1);
        Assert.True(Agent.IsStopped);
        Assert.True(Agent.HasPath);
        // The pet may have turned for one frame before the rule caught it, so the bound is 45 - 7
        // = 38°.
        Assert.True(_scene.FacingErrorTo(target) > 45f - (420f * FrameSeconds));

        // From 60° down to 25° takes 35 / 420 = 0.083 s, well inside the limit.
        _scene.Room.StepUntil(() => !Move.IsTurnBeforeMoveActive, maxSeconds: 0.4);
        Assert.False(Agent.IsStopped);
    }

    [Fact]
    public void Programmatic_90_degrees_is_gated_when_applied()
    {
        Assert.True(Move.TrySetDestination(_scene.Ahead(90f, 2f)));

        Assert.True(Move.IsTurnBeforeMoveActive);
        Assert.True(Agent.IsStopped);
    }

    [Theory]
    [InlineData(30f, false)]
    [InlineData(-30f, false)]
    [InlineData(40f, true)]
    [InlineData(-40f, true)]
    public void A_tap_move_gates_beyond_35_degrees_in_the_same_frame(float offFacing, bool gated)
    {
        // Resolving only finds the point and its path; nothing is given to the agent until
        // ApplyMoveTarget.
        Assert.True(Move.TryResolveMoveTarget(_scene.Ahead(offFacing, 2f), out var target, out var path));

        Assert.True(Move.ApplyMoveTarget(target, path, resetMotion: true, forceStopAnimation: false, turnGateAngle: 35f));

        Assert.Equal(gated, Move.IsTurnBeforeMoveActive);
        Assert.Equal(gated, Agent.IsStopped);
        if (gated) return;
        // Below the walking rule's 45° too: the pet turns as it walks.
        _scene.Room.Step(30);
        Assert.True(Move.IsMoving());
        Assert.False(Move.IsTurnBeforeMoveActive);
    }

    [Fact]
    public void A_negative_trigger_angle_means_the_programmatic_one()
    {
        Assert.True(Move.TryResolveMoveTarget(_scene.Ahead(60f, 2f), out var target, out var path));
        Assert.True(Move.ApplyMoveTarget(target, path, resetMotion: false, forceStopAnimation: false, turnGateAngle: 0f));

        // The pet is 60° off, so the default angle keeps the gate open, whereas the 50° given
        // outright below closes it.
        Move.BeginTurnBeforeMoveGate(-1f);
        Assert.False(Move.IsTurnBeforeMoveActive);

        Move.BeginTurnBeforeMoveGate(50f);
        Assert.True(Move.IsTurnBeforeMoveActive);
        Assert.True(Agent.IsStopped);
    }

    [Fact]
    public void A_walk_redirected_beyond_45_degrees_stops_to_turn_and_walks_on()
    {
        Assert.True(Move.TrySetDestination(_scene.Ahead(0f, 2.5f)));
        _scene.Room.Step(30);
        Assert.True(Move.IsMoving());

        // A redirect keeps the walk going without a gate of its own; the walking rule catches the sharp turn.
        var target = _scene.Ahead(-90f, 1.5f);
        Assert.True(Move.TryResolveMoveTarget(target, out var moveTarget, out var path));
        // The target is 90° off and the trigger 35°, yet no gate closes, because resetMotion is
        // false.
        Assert.True(Move.ApplyMoveTarget(moveTarget, path, resetMotion: false, forceStopAnimation: false, turnGateAngle: 35f));
        Assert.False(Move.IsTurnBeforeMoveActive);

        _scene.Room.StepUntil(() => Move.IsTurnBeforeMoveActive, maxSeconds: 0.1);
        Assert.True(Agent.IsStopped);
        // Turning from 90° to 25° takes 65 / 420 = 0.155 s.
        _scene.Room.StepUntil(() => !Move.IsTurnBeforeMoveActive, maxSeconds: 0.4);
        Assert.False(Agent.IsStopped);
        _scene.Room.StepUntil(() => !Agent.HasPath, maxSeconds: 4);
        // Measured to the resolved point, which is the one the agent was sent to.
        Assert.InRange(Vector3.Distance(_scene.Position.Flat(), moveTarget.Flat()), 0f, Agent.StoppingDistance + 0.02f);
    }
}
