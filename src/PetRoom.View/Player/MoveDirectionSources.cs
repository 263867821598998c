using System.Numerics;
using PetRoom.Engine;

namespace PetRoom.View;

/// <summary>
/// Which way a walking pet should face, from what its agent reports: velocities only above a small speed, the
/// path and the steering target around them, the last trusted direction and the first leg of a fresh path while
/// the agent still computes it. Every direction is flat (y = 0).
/// </summary>
public sealed class MoveDirectionSources
{
    /// <summary>Seconds after a reset or warp during which the path wins over a velocity far off it.</summary>
    public const float FacingRecoveryDuration = 0.25f;

    /// <summary>Degrees; inside the recovery window a velocity farther than this off the path gives way to the path.</summary>
    public const float RecoveryMaxVelocityPathAngle = 90f;

    /// <summary>m; minimum distance of a path corner that may give a direction.</summary>
    public const float PathCornerMinDistance = 0.12f;

    /// <summary>m; minimum distance of the steering target that may give a direction.</summary>
    public const float StableDirectionMinDistance = 0.16f;
    private const float MinDirectionSqr = 1e-4f;

    private Vector3 lastStableMoveDirection;
    private bool hasLastStableMoveDirection;
    private Vector3 cachedInitialFacingDirection;
    private bool hasCachedInitialFacingDirection;
    private float facingRecoveryUntilTime;
    private Vector3[] cornerBuffer = new Vector3[16];

    /// <summary>What the agent reports this moment, with the settings that judge it.</summary>
    /// <param name="Position">The pet's position.</param>
    /// <param name="LeadDistance">Near-destination margin added to the stopping distance.</param>
    /// <param name="VelocityThreshold">Below this flat speed a velocity is no direction.</param>
    /// <param name="Now">Real time, for the facing-recovery window.</param>
    public readonly record struct AgentSample(
        Vector3 Position,
        bool PathPending,
        bool HasPath,
        NavMeshPathStatus PathStatus,
        float RemainingDistance,
        float StoppingDistance,
        Vector3 DesiredVelocity,
        Vector3 Velocity,
        Vector3 SteeringTarget,
        NavMeshPath? Path,
        float LeadDistance,
        float VelocityThreshold,
        float Now)
    {
        /// <summary>The destination still lies beyond the stopping distance plus the lead margin.</summary>
        public bool RemainingBeyondLead => RemainingDistance > StoppingDistance + LeadDistance;

        /// <summary>A computed, complete path that still leads beyond the near-destination margin.</summary>
        public bool FollowsPath => HasPath && !PathPending && PathStatus == NavMeshPathStatus.PathComplete && RemainingBeyondLead;
    }

    public bool HasCachedInitialFacing => hasCachedInitialFacingDirection;

    public bool HasStableDirection => hasLastStableMoveDirection;

    /// <summary>
    /// The flat vector from <paramref name="origin"/> to the first corner after the start that lies farther than
    /// max(<paramref name="leadDistance"/>, 0.12); none with fewer than two corners or no such corner.
    /// </summary>
    public bool TryGetPathDirection(NavMeshPath? path, Vector3 origin, float leadDistance, out Vector3 direction)
    {
        direction = Vector3.Zero;
        if (path is null || path.CornerCount < 2) return false;
        if (cornerBuffer.Length < path.CornerCount) cornerBuffer = new Vector3[Math.Max(path.CornerCount, cornerBuffer.Length * 2)];
        var count = path.GetCornersNonAlloc(cornerBuffer);
        var minDistance = MathF.Max(leadDistance, PathCornerMinDistance);
        for (var i = 1; i < count; i++)
        {
            var toCorner = (cornerBuffer[i] - origin).Flat();
            if (toCorner.Length() <= minDistance) continue;
            direction = toCorner;
            return true;
        }
        return false;
    }

    /// <summary>The direction the pet moves in now (or is about to), for turning it and for smooth redirects.</summary>
    public bool TryGetMovementDirection(in AgentSample agent, out Vector3 direction)
    {
        direction = Vector3.Zero;
        if (agent.PathPending && hasCachedInitialFacingDirection) return Use(cachedInitialFacingDirection, out direction);
        if (IsVelocityUsable(agent, agent.DesiredVelocity)) return AcceptVelocity(agent.DesiredVelocity, agent.PathPending, out direction);
        if (TryGetCurrentPathDirection(agent, out direction))
        {
            StoreStableMoveDirection(direction);
            ClearCachedFacingDirection();
            return true;
        }
        if (IsVelocityUsable(agent, agent.Velocity)) return AcceptVelocity(agent.Velocity, agent.PathPending, out direction);
        if (TryGetSteeringDirection(agent, out direction)) return true;
        if (hasLastStableMoveDirection && agent.HasPath) return Use(lastStableMoveDirection, out direction);
        if (hasCachedInitialFacingDirection) return Use(cachedInitialFacingDirection, out direction);
        return false;
    }

    /// <summary>The direction a turn-in-place gate compares the facing with when a walk begins.</summary>
    public bool TryGetFacingDirection(in AgentSample agent, out Vector3 direction)
    {
        direction = Vector3.Zero;
        if (agent.PathPending && hasCachedInitialFacingDirection) return Use(cachedInitialFacingDirection, out direction);
        if (TryGetSteeringDirection(agent, out direction)) return true;
        var velocity = agent.DesiredVelocity;
        if (FlatSpeed(velocity) < agent.VelocityThreshold) velocity = agent.Velocity;
        var fastEnough = FlatSpeed(velocity) >= agent.VelocityThreshold;
        if (fastEnough && TryGetCurrentPathDirection(agent, out var pathDirection))
        {
            direction = velocity.Flat();
            // Right after a reset or warp the velocity may still point where the pet came from.
            if (agent.Now < facingRecoveryUntilTime && VectorX.Angle(direction, pathDirection) > RecoveryMaxVelocityPathAngle) direction = pathDirection;
            StoreStableMoveDirection(direction);
            ClearCachedFacingDirection();
            return true;
        }
        if (fastEnough && agent.RemainingBeyondLead) return AcceptVelocity(velocity, agent.PathPending, out direction);
        if (TryGetCurrentPathDirection(agent, out direction))
        {
            StoreStableMoveDirection(direction);
            ClearCachedFacingDirection();
            return true;
        }
        if (hasLastStableMoveDirection && agent.HasPath) return Use(lastStableMoveDirection, out direction);
        if (hasCachedInitialFacingDirection) return Use(cachedInitialFacingDirection, out direction);
        return false;
    }

    /// <summary>Remembers where a new path first leads from <paramref name="origin"/>; a path that leads nowhere clears it.</summary>
    public void CacheInitialFacingDirection(NavMeshPath? path, Vector3 origin, float leadDistance)
    {
        if (TryGetPathDirection(path, origin, leadDistance, out var direction) && direction.LengthSquared() >= MinDirectionSqr)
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

    /// <summary>Opens the facing-recovery window at real time <paramref name="now"/>.</summary>
    public void BeginFacingRecovery(float now) => facingRecoveryUntilTime = now + FacingRecoveryDuration;

    private bool TryGetCurrentPathDirection(in AgentSample agent, out Vector3 direction)
    {
        direction = Vector3.Zero;
        return agent.FollowsPath && TryGetPathDirection(agent.Path, agent.Position, agent.LeadDistance, out direction);
    }

    private bool TryGetSteeringDirection(in AgentSample agent, out Vector3 direction)
    {
        direction = Vector3.Zero;
        if (!agent.FollowsPath) return false;
        var toTarget = (agent.SteeringTarget - agent.Position).Flat();
        if (toTarget.Length() <= MathF.Max(agent.LeadDistance, StableDirectionMinDistance)) return false;
        direction = toTarget;
        StoreStableMoveDirection(direction);
        ClearCachedFacingDirection();
        return true;
    }

    private bool AcceptVelocity(Vector3 velocity, bool pathPending, out Vector3 direction)
    {
        direction = velocity.Flat();
        StoreStableMoveDirection(direction);
        if (!pathPending) ClearCachedFacingDirection();
        return true;
    }

    private static bool IsVelocityUsable(in AgentSample agent, Vector3 velocity)
        => FlatSpeed(velocity) >= agent.VelocityThreshold && agent.RemainingBeyondLead;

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
