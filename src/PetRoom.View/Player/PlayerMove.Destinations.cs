using System.Collections;
using System.Numerics;
using PetRoom.Engine;

namespace PetRoom.View;

// The destination pipeline every walk goes through (taps, behaviours, wander), arrival and the warp-and-walk task.
public sealed partial class PlayerMove
{
    private const float MoveTargetSampleRadius = 0.75f;

    /// <summary>Walks to <paramref name="worldPosition"/>; the result of <see cref="TrySetDestination"/> is dropped.</summary>
    public void MoveToWorldPosition(Vector3 worldPosition) => TrySetDestination(worldPosition);

    /// <summary>Walks to the mesh point near <paramref name="worldPosition"/>, turning in place first when it lies far off the facing.</summary>
    public bool TrySetDestination(Vector3 worldPosition)
    {
        ClearPendingClickMove();
        if (!TryResolveMoveTarget(worldPosition, out var moveTarget, out var path)) return false;
        return ApplyMoveTarget(moveTarget, path, resetMotion: true, forceStopAnimation: true, turnBeforeMoveAngle);
    }

    public bool IsMoving()
        => agent is { IsDestroyed: false } a && a.HasPath && !a.IsStopped && a.RemainingDistance > a.StoppingDistance
            && a.PathStatus == NavMeshPathStatus.PathComplete;

    /// <summary>Warps to <paramref name="startPosition"/>, walks to <paramref name="endPosition"/> and calls back on arrival (at once when the walk cannot start).</summary>
    public void MoveToDestination(Vector3 startPosition, Vector3 endPosition, Action? onReachDestination)
    {
        if (agent is null || agent.IsDestroyed) return;
        if (agent.IsOnNavMesh) agent.ResetPath();
        agent.Warp(startPosition);
        if (!TrySetDestination(endPosition) || !GameObject.ActiveInHierarchy)
        {
            // An inactive pet cannot run the waiting task; its caller must not wait forever either.
            onReachDestination?.Invoke();
            return;
        }
        StartCoroutine(WaitForArrival(onReachDestination));
    }

    /// <summary>
    /// The sampled mesh point near <paramref name="worldPosition"/> and a complete path to it; the pet is re-snapped
    /// first when it is off the mesh.
    /// </summary>
    internal bool TryResolveMoveTarget(Vector3 worldPosition, out Vector3 moveTarget, out NavMeshPath? path)
    {
        moveTarget = worldPosition;
        path = null;
        if (agent is null || agent.IsDestroyed) return false;
        if (!agent.IsOnNavMesh && !SyncNavMeshPosition()) return false;
        if (!World.Navigation.SamplePosition(worldPosition, out var hit, MoveTargetSampleRadius, NavMesh.AllAreas))
        {
            Log.Warning("[PlayerMove] Move target is not on NavMesh: " + RoomManager.FormatVector(worldPosition));
            return false;
        }
        var candidate = new NavMeshPath();
        if (!agent.CalculatePath(hit.Position, candidate) || candidate.Status != NavMeshPathStatus.PathComplete)
        {
            Log.Warning($"[PlayerMove] Move target path is not complete: {RoomManager.FormatVector(hit.Position)}, status={candidate.Status}");
            return false;
        }
        moveTarget = hit.Position;
        path = candidate;
        return true;
    }

    /// <summary>
    /// Sends the agent to <paramref name="moveTarget"/>. <paramref name="resetMotion"/> restarts from rest and may
    /// turn the pet in place first (beyond <paramref name="turnGateAngle"/>); without it the walk is redirected.
    /// </summary>
    internal bool ApplyMoveTarget(Vector3 moveTarget, NavMeshPath? path, bool resetMotion, bool forceStopAnimation, float turnGateAngle)
    {
        GetComponent<PlayerAnimation>()?.CancelNonMovementActionForNavigation();
        if (agent is null || agent.IsDestroyed) return false;
        if (resetMotion)
        {
            if (agent.IsOnNavMesh)
            {
                agent.ResetPath();
                agent.Velocity = Vector3.Zero;
            }
            ClearTurnBeforeMoveGate(keepStopped: false);
            BeginFacingRecovery();
            ClearCachedFacingDirection();
            ClearStableMoveDirection();
        }
        else
        {
            ClearCachedFacingDirection();
        }
        if (forceStopAnimation) StopAnimation();
        if (agent.IsOnNavMesh) agent.IsStopped = false;
        if (!agent.SetDestination(moveTarget))
        {
            ClearCachedFacingDirection();
            return false;
        }
        CacheInitialFacingDirection(path);
        ClearStableMoveDirection();
        if (resetMotion) BeginTurnBeforeMoveGate(turnGateAngle);
        return true;
    }

    /// <summary>Arrived: close enough and slow enough; the path is dropped and the walk animation stops.</summary>
    private void UpdateArrival()
    {
        if (ActiveAgent is not { IsOnNavMesh: true } a || a.PathPending || gate.IsActive || !a.HasPath) return;
        if (a.RemainingDistance > a.StoppingDistance || a.Velocity.Length() >= stopVelocityThreshold) return;
        a.ResetPath();
        ClearCachedFacingDirection();
        ClearStableMoveDirection();
        StopAnimation();
        Log.Debug("[PlayerMove] Arrived at " + RoomManager.FormatVector(Transform.Position));
    }

    private IEnumerator WaitForArrival(Action? onReachDestination)
    {
        while (IsAlive(agent) && agent!.PathPending) yield return null;
        // Arrival drops the path, after which the remaining distance reads as infinite: no path means the walk is over.
        while (IsAlive(agent) && agent!.HasPath && agent.RemainingDistance > agent.StoppingDistance) yield return null;
        onReachDestination?.Invoke();
    }
}
