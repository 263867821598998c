/*
 * Checks the PlayerMove calls that interrupt or relocate a pet, and the state each leaves behind.
 * They differ mainly in Agent.IsStopped: StopMovement and a warp hold the agent, StopMove leaves
 * it free, and a reset does as its argument says. A hold ends with ResumeMovement or with the next
 * accepted destination. The calls that re-snap or warp report through their result whether the pet
 * ended on the mesh.
 */
using System.Numerics;
using PetRoom.Engine;

namespace PetRoom.View.Tests.Player;

// Stop, resume, reset, re-snap and warp on the room's floor mesh.
public sealed class PlayerMoveOperationTests : IDisposable
{
    private readonly PlayerMoveScene _scene = new();

    public void Dispose() => _scene.Dispose();

    private PlayerMove Move => _scene.Move;

    private NavMeshAgent Agent => _scene.Agent;

    private void WalkAhead()
    {
        Assert.True(Move.TrySetDestination(_scene.Ahead(0f, 2.5f)));
        // Twenty frames are a third of a second, enough for the walk animation to settle, so each
        // test interrupts a real walk.
        _scene.Room.Step(20);
        Assert.Equal(1, _scene.IsMove);
    }

    [Theory]
    [InlineData(0.3f, true)]
    [InlineData(0.5f, false)]
    public void SyncNavMeshPosition_snaps_a_pet_up_to_35_cm_off_the_mesh_and_refuses_farther(float offMesh, bool snaps)
    {
        var edge = _scene.MeshEdgeX();
        var off = new Vector3(edge + offMesh, 0f, _scene.Position.Z);
        // Moves the transform directly, without telling the agent, to create the mismatch that the
        // sync has to repair.
        _scene.Pet.Transform.Position = off;
        using var cap = Log.Capture();

        // 0.3 m is within the 0.35 m limit and is pulled to the edge. 0.5 m is beyond it, so the
        // pet stays exactly where it was and one error is logged.
        Assert.Equal(snaps, Move.SyncNavMeshPosition());

        if (snaps)
        {
            Assert.Equal(edge, _scene.Position.X, 2);
            Assert.True(Agent.IsOnNavMesh);
            Assert.DoesNotContain(cap.Of(LogLevel.Error), m => m.StartsWith("[PlayerMove]", StringComparison.Ordinal));
        }
        else
        {
            Assert.Equal(off, _scene.Position);
            var error = Assert.Single(cap.Of(LogLevel.Error));
            Assert.StartsWith($"[PlayerMove] SyncNavMesh rejected: snap delta too large (0.50m), pos=({off.X:F2}, 0.00, {off.Z:F2}), nav=({edge:F2}, 0.00, ", error, StringComparison.Ordinal);
        }
    }

    [Fact]
    public void SyncNavMeshPosition_far_from_any_mesh_fails_with_its_own_error()
    {
        _scene.Pet.Transform.Position = new Vector3(0f, 0f, 9f);
        using var cap = Log.Capture();

        // Here no surface is found at all, which has a different message from one that is found
        // but too far away.
        Assert.False(Move.SyncNavMeshPosition());

        Assert.Contains("[PlayerMove] SyncNavMesh: cannot find nearby NavMesh surface, pos=(0.00, 0.00, 9.00)", cap.Of(LogLevel.Error));
    }

    [Fact]
    public void A_warp_two_metres_off_the_mesh_still_places_the_pet_and_warns()
    {
        var far = new Vector3(_scene.MeshEdgeX() + 2f, 0f, 0.5f);
        var turned = QuaternionX.Euler(0f, 90f, 0f);
        using var cap = Log.Capture();

        var result = Move.WarpToSyncedPosition(far, turned);

        Assert.Equal(Agent.IsOnNavMesh, result);
        // False does not mean that nothing happened: position and rotation are applied all the
        // same, and the result only tells that the pet is off the mesh.
        Assert.False(result);
        Assert.Equal(far, _scene.Position);
        Assert.True(QuaternionX.Angle(turned, _scene.Pet.Transform.Rotation) < 0.01f);
        Assert.Contains($"[PlayerMove] WarpToSyncedPosition fallback without NavMesh, pos=({far.X:F2}, 0.00, 0.50)", cap.Of(LogLevel.Warning));
    }

    [Fact]
    public void A_warp_onto_the_mesh_stops_the_walk_and_holds_the_pet_until_its_next_destination()
    {
        WalkAhead();

        // The height of 0.4 is dropped: the pet lands on the floor at 0.
        Assert.True(Move.WarpToSyncedPosition(new Vector3(1f, 0.4f, 1f), Quaternion.Identity));
        _scene.Room.Step(30);

        Assert.Equal(new Vector3(1f, 0f, 1f), _scene.Position);
        Assert.True(Agent.IsStopped);
        Assert.False(Agent.HasPath);
        Assert.Equal(0, _scene.IsMove);
        // An accepted destination releases the hold by itself, without ResumeMovement.
        Assert.True(Move.TrySetDestination(new Vector3(1f, 0f, 2f)));
        Assert.False(Agent.IsStopped);
    }

    [Fact]
    public void StopMovement_holds_the_pet_until_ResumeMovement()
    {
        WalkAhead();

        Move.StopMovement();
        var held = _scene.Position;
        _scene.Room.Step(30);

        // Compared exactly after 30 frames: a held pet must not creep, not even from leftover
        // speed.
        Assert.Equal(held, _scene.Position);
        Assert.True(Agent.IsStopped);
        Assert.False(Agent.HasPath);
        Assert.Equal(0, _scene.IsMove);

        Move.ResumeMovement();

        Assert.False(Agent.IsStopped);
        // Resuming sets the last click time to 0.15 s before now, not to the present moment.
        Assert.Equal(_scene.Now - 0.15f, Move.LastClickInputTime, 4);
        Assert.True(Move.TrySetDestination(_scene.Ahead(0f, 1f)));
        _scene.Room.Step(20);
        Assert.True(Move.IsMoving());
    }

    [Fact]
    public void StopMove_drops_the_path_but_leaves_the_agent_free()
    {
        WalkAhead();

        Move.StopMove();
        // Ten frames are 0.167 s, past the animation's 0.08 s settle time, so the walk has had
        // time to end.
        _scene.Room.Step(10);

        Assert.False(Agent.IsStopped);
        Assert.False(Agent.HasPath);
        Assert.Equal(0, _scene.IsMove);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_reset_re_snaps_the_pet_and_leaves_it_stopped_as_asked(bool keepStopped)
    {
        WalkAhead();

        Assert.True(Move.ResetMovementStateOnNavMesh(keepStopped));

        // With false the agent ends up free but without a path, so the pet stands still until it
        // gets a new destination.
        Assert.Equal(keepStopped, Agent.IsStopped);
        Assert.False(Agent.HasPath);
        Assert.False(Move.IsTurnBeforeMoveActive);
        Assert.Equal(0, _scene.IsMove);
    }
}
