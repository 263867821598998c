using System.Numerics;
using PetRoom.Engine;

namespace PetRoom.View;

// Which way the pet faces while it moves and the hand-driven turn toward it; the direction rules are
// MoveDirectionSources', the turn maths FacingTurn's.
public sealed partial class PlayerMove
{
    /// <summary>m/s; below this flat speed a velocity is not trusted as a direction.</summary>
    public float turnVelocityThreshold = 0.08f;

    private const float MinDirectionSqr = 1e-4f;

    private readonly MoveDirectionSources directions = new();

    /// <summary>
    /// The flat vector from <paramref name="origin"/> to the first corner after the start that lies farther than the
    /// near-destination margin; none when the path has fewer than two corners or no such corner.
    /// </summary>
    public bool TryGetPathDirection(NavMeshPath? path, Vector3 origin, out Vector3 direction)
        => directions.TryGetPathDirection(path, origin, destinationLeadDistance, out direction);

    /// <summary>The direction the pet moves in now (or is about to), for turning it and for smooth tap redirects.</summary>
    public bool TryGetMovementDirection(out Vector3 direction)
    {
        direction = Vector3.Zero;
        return TrySampleAgent(out var sample) && directions.TryGetMovementDirection(sample, out direction);
    }

    /// <summary>The direction a turn-in-place gate compares the facing with when a walk begins.</summary>
    public bool TryGetFacingDirection(out Vector3 direction)
    {
        direction = Vector3.Zero;
        return TrySampleAgent(out var sample) && directions.TryGetFacingDirection(sample, out direction);
    }

    /// <summary>Remembers where a new path first leads, standing in for a direction while the agent computes it.</summary>
    public void CacheInitialFacingDirection(NavMeshPath? path)
        => directions.CacheInitialFacingDirection(path, Transform.Position, destinationLeadDistance);

    public void ClearCachedFacingDirection() => directions.ClearCachedFacingDirection();

    public void ClearStableMoveDirection() => directions.ClearStableMoveDirection();

    /// <summary>For a short while the path wins over a velocity that points far away from it.</summary>
    public void BeginFacingRecovery() => directions.BeginFacingRecovery(RealTime);

    /// <summary>Each frame: turns the pet toward its movement direction and runs the turn-in-place gate.</summary>
    internal void UpdateFacingDirection()
    {
        if (ActiveAgent is not { IsOnNavMesh: true } a || (a.IsStopped && !gate.IsActive)) return;
        if (!HasFacingTarget(a, out var direction))
        {
            if (gate.IsActive) ClearTurnBeforeMoveGate(keepStopped: false);
            return;
        }
        if (!gate.IsActive && a.HasPath && TurnBeforeMoveGate.Triggers(VectorX.Angle(FlatForward(), direction), moveAnimationFacingAngle))
            StartTurnBeforeMoveGate(a);
        Transform.Rotation = FacingTurn.Step(Transform.Rotation, direction, turnSpeed * World.Time.DeltaTime);
        if (gate.IsActive) UpdateTurnBeforeMoveGate(direction);
    }

    private bool HasFacingTarget(NavMeshAgent a, out Vector3 direction)
    {
        direction = Vector3.Zero;
        if (a.HasPath && !a.PathPending && !RemainingBeyondLead(a)) return false;
        if (!a.HasPath && a.Velocity.LengthSquared() < MinDirectionSqr && !directions.HasCachedInitialFacing) return false;
        return TryGetMovementDirection(out direction) && direction.LengthSquared() >= MinDirectionSqr;
    }

    private Vector3 FlatForward() => FacingTurn.FlatForward(Transform.Forward);

    /// <summary>What the agent reports now, for the direction rules; false without a live agent.</summary>
    private bool TrySampleAgent(out MoveDirectionSources.AgentSample sample)
    {
        if (agent is not { IsDestroyed: false } a)
        {
            sample = default;
            return false;
        }
        sample = new MoveDirectionSources.AgentSample(
            Transform.Position, a.PathPending, a.HasPath, a.PathStatus, a.RemainingDistance, a.StoppingDistance,
            a.DesiredVelocity, a.Velocity, a.SteeringTarget, a.Path, destinationLeadDistance, turnVelocityThreshold, RealTime);
        return true;
    }

    private bool RemainingBeyondLead(NavMeshAgent a) => a.RemainingDistance > a.StoppingDistance + destinationLeadDistance;
}
