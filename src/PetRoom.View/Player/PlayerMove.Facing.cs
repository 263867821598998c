using System.Numerics;
using PetRoom.Engine;

namespace PetRoom.View;

// Which way the pet should face while it moves, and the hand-driven turn toward it. Every direction is flat
// (y = 0). Velocities are only trusted above a small speed; the path and the steering target fill in around them.
public sealed partial class PlayerMove
{
    /// <summary>m/s; below this flat speed a velocity is not trusted as a direction.</summary>
    public float turnVelocityThreshold = 0.08f;

    private const float FacingRecoveryDuration = 0.25f;
    private const float RecoveryMaxVelocityPathAngle = 90f;
    private const float PathCornerMinDistance = 0.12f;
    private const float StableDirectionMinDistance = 0.16f;
    private const float MinDirectionSqr = 1e-4f;

    private Vector3 lastStableMoveDirection;
    private bool hasLastStableMoveDirection;
    private Vector3 cachedInitialFacingDirection;
    private bool hasCachedInitialFacingDirection;
    private float facingRecoveryUntilTime;
    private Vector3[] cornerBuffer = new Vector3[16];

    /// <summary>
    /// The flat vector from <paramref name="origin"/> to the first corner after the start that lies farther than the
    /// near-destination margin; none when the path has fewer than two corners or no such corner.
    /// </summary>
    public bool TryGetPathDirection(NavMeshPath? path, Vector3 origin, out Vector3 direction)
    {
        direction = Vector3.Zero;
        if (path is null || path.CornerCount < 2) return false;
        if (cornerBuffer.Length < path.CornerCount) cornerBuffer = new Vector3[Math.Max(path.CornerCount, cornerBuffer.Length * 2)];
        var count = path.GetCornersNonAlloc(cornerBuffer);
        var minDistance = MathF.Max(destinationLeadDistance, PathCornerMinDistance);
        for (var i = 1; i < count; i++)
        {
            var toCorner = (cornerBuffer[i] - origin).Flat();
            if (toCorner.Length() <= minDistance) continue;
            direction = toCorner;
            return true;
        }
        return false;
    }

    /// <summary>The direction the pet moves in now (or is about to), for turning it and for smooth tap redirects.</summary>
    public bool TryGetMovementDirection(out Vector3 direction)
    {
        direction = Vector3.Zero;
        if (agent is not { IsDestroyed: false } a) return false;
        var pending = a.PathPending;
        if (pending && hasCachedInitialFacingDirection) return Use(cachedInitialFacingDirection, out direction);
        var desired = a.DesiredVelocity;
        if (IsVelocityUsable(desired)) return AcceptVelocity(desired, pending, out direction);
        if (TryGetCurrentPathDirection(out direction))
        {
            StoreStableMoveDirection(direction);
            ClearCachedFacingDirection();
            return true;
        }
        var actual = a.Velocity;
        if (IsVelocityUsable(actual)) return AcceptVelocity(actual, pending, out direction);
        if (TryGetSteeringDirection(out direction)) return true;
        if (hasLastStableMoveDirection && a.HasPath) return Use(lastStableMoveDirection, out direction);
        if (hasCachedInitialFacingDirection) return Use(cachedInitialFacingDirection, out direction);
        return false;
    }

    /// <summary>The direction a turn-in-place gate compares the facing with when a walk begins.</summary>
    public bool TryGetFacingDirection(out Vector3 direction)
    {
        direction = Vector3.Zero;
        if (agent is not { IsDestroyed: false } a) return false;
        var pending = a.PathPending;
        if (pending && hasCachedInitialFacingDirection) return Use(cachedInitialFacingDirection, out direction);
        if (TryGetSteeringDirection(out direction)) return true;
        var velocity = a.DesiredVelocity;
        if (FlatSpeed(velocity) < turnVelocityThreshold) velocity = a.Velocity;
        var fastEnough = FlatSpeed(velocity) >= turnVelocityThreshold;
        if (fastEnough && TryGetCurrentPathDirection(out var pathDirection))
        {
            direction = velocity.Flat();
            // Right after a reset or warp the velocity may still point where the pet came from.
            if (RealTime < facingRecoveryUntilTime && VectorX.Angle(direction, pathDirection) > RecoveryMaxVelocityPathAngle) direction = pathDirection;
            StoreStableMoveDirection(direction);
            ClearCachedFacingDirection();
            return true;
        }
        if (fastEnough && RemainingBeyondLead(a)) return AcceptVelocity(velocity, pending, out direction);
        if (TryGetCurrentPathDirection(out direction))
        {
            StoreStableMoveDirection(direction);
            ClearCachedFacingDirection();
            return true;
        }
        if (hasLastStableMoveDirection && a.HasPath) return Use(lastStableMoveDirection, out direction);
        if (hasCachedInitialFacingDirection) return Use(cachedInitialFacingDirection, out direction);
        return false;
    }

    /// <summary>Remembers where a new path first leads, standing in for a direction while the agent computes it.</summary>
    public void CacheInitialFacingDirection(NavMeshPath? path)
    {
        if (TryGetPathDirection(path, Transform.Position, out var direction) && direction.LengthSquared() >= MinDirectionSqr)
        {
            cachedInitialFacingDirection = Vector3.Normalize(direction);
            hasCachedInitialFacingDirection = true;
        }
        else
        {
            ClearCachedFacingDirection();
        }
    }

    public void ClearCachedFacingDirection()
    {
        hasCachedInitialFacingDirection = false;
        cachedInitialFacingDirection = Vector3.Zero;
    }

    public void ClearStableMoveDirection()
    {
        hasLastStableMoveDirection = false;
        lastStableMoveDirection = Vector3.Zero;
    }

    /// <summary>For a short while the path wins over a velocity that points far away from it.</summary>
    public void BeginFacingRecovery() => facingRecoveryUntilTime = RealTime + FacingRecoveryDuration;

    /// <summary>Each frame: turns the pet toward its movement direction and runs the turn-in-place gate.</summary>
    internal void UpdateFacingDirection()
    {
        if (ActiveAgent is not { IsOnNavMesh: true } a || (a.IsStopped && !turnBeforeMoveActive)) return;
        if (!HasFacingTarget(a, out var direction))
        {
            if (turnBeforeMoveActive) ClearTurnBeforeMoveGate(keepStopped: false);
            return;
        }
        var forward = FlatForward();
        if (!turnBeforeMoveActive && a.HasPath && VectorX.Angle(forward, direction) > moveAnimationFacingAngle) StartTurnBeforeMoveGate(a);
        TurnToward(direction);
        if (turnBeforeMoveActive) UpdateTurnBeforeMoveGate(direction);
    }

    private bool HasFacingTarget(NavMeshAgent a, out Vector3 direction)
    {
        direction = Vector3.Zero;
        if (a.HasPath && !a.PathPending && !RemainingBeyondLead(a)) return false;
        if (!a.HasPath && a.Velocity.LengthSquared() < MinDirectionSqr && !hasCachedInitialFacingDirection) return false;
        return TryGetMovementDirection(out direction) && direction.LengthSquared() >= MinDirectionSqr;
    }

    private void TurnToward(Vector3 direction)
    {
        var current = Transform.Rotation;
        var target = QuaternionX.LookRotation(Vector3.Normalize(direction), VectorX.Up);
        var remaining = QuaternionX.Angle(current, target);
        if (remaining <= 1e-3f) return;
        var t = MathF.Min(1f, turnSpeed * Time.DeltaTime / remaining);
        Transform.Rotation = QuaternionX.Slerp(current, target, t);
    }

    /// <summary>The pet's forward without height, normalised; straight ahead when it points nearly up or down.</summary>
    private Vector3 FlatForward()
    {
        var forward = Transform.Forward.Flat();
        return forward.LengthSquared() < 1e-6f ? VectorX.Forward : Vector3.Normalize(forward);
    }

    private bool TryGetCurrentPathDirection(out Vector3 direction)
    {
        direction = Vector3.Zero;
        return FollowedPathAgent() is { } a && TryGetPathDirection(a.Path, Transform.Position, out direction);
    }

    private bool TryGetSteeringDirection(out Vector3 direction)
    {
        direction = Vector3.Zero;
        if (FollowedPathAgent() is not { } a) return false;
        var toTarget = (a.SteeringTarget - Transform.Position).Flat();
        if (toTarget.Length() <= MathF.Max(destinationLeadDistance, StableDirectionMinDistance)) return false;
        direction = toTarget;
        StoreStableMoveDirection(direction);
        ClearCachedFacingDirection();
        return true;
    }

    /// <summary>The agent when it has a complete path, computed, that still leads beyond the near-destination margin.</summary>
    private NavMeshAgent? FollowedPathAgent()
        => agent is { IsDestroyed: false } a && a.HasPath && !a.PathPending && a.PathStatus == NavMeshPathStatus.PathComplete && RemainingBeyondLead(a)
            ? a
            : null;

    private bool AcceptVelocity(Vector3 velocity, bool pathPending, out Vector3 direction)
    {
        direction = velocity.Flat();
        StoreStableMoveDirection(direction);
        if (!pathPending) ClearCachedFacingDirection();
        return true;
    }

    private bool IsVelocityUsable(Vector3 velocity) => FlatSpeed(velocity) >= turnVelocityThreshold && RemainingBeyondLead(agent!);

    private bool RemainingBeyondLead(NavMeshAgent a) => a.RemainingDistance > a.StoppingDistance + destinationLeadDistance;

    private void StoreStableMoveDirection(Vector3 direction)
    {
        var flat = direction.Flat();
        if (flat.LengthSquared() < MinDirectionSqr) return;
        lastStableMoveDirection = Vector3.Normalize(flat);
        hasLastStableMoveDirection = true;
    }

    private static float FlatSpeed(Vector3 velocity) => velocity.Flat().Length();

    private static bool Use(Vector3 stored, out Vector3 direction)
    {
        direction = stored;
        return true;
    }
}
