using System.Numerics;
using PetRoom.Engine;

namespace PetRoom.View;

// Stop, resume, reset, re-snap and warp: what speech, decoration, sitting and position sync do to a walking pet.
public sealed partial class PlayerMove
{
    private const float SyncSampleRadius = 1.0f;
    private const float MaxSyncSnapDistance = 0.35f;
    private const float WarpSampleRadius = 1.0f;

    /// <summary>Stops and stays stopped until <see cref="ResumeMovement"/>, a reset that releases, or a new destination.</summary>
    public void StopMovement()
    {
        ClearPendingClickMove();
        if (AgentOnNavMesh)
        {
            agent!.ResetPath();
            agent.IsStopped = true;
        }
        ClearStableMoveDirection();
        ClearTurnBeforeMoveGate(keepStopped: true);
        ClearMoveAnimationFlags();
        ClearCachedFacingDirection();
        StopAnimation();
    }

    /// <summary>Drops the current path; the agent stays free to take the next one.</summary>
    public void StopMove()
    {
        ClearPendingClickMove();
        if (AgentOnNavMesh) agent!.ResetPath();
        ClearTurnBeforeMoveGate(keepStopped: false);
        ClearStableMoveDirection();
        ClearMoveAnimationFlags();
        ClearCachedFacingDirection();
        StopAnimation();
    }

    /// <summary>Undoes <see cref="StopMovement"/>; the next tap is accepted at once.</summary>
    public void ResumeMovement()
    {
        ClearPendingClickMove();
        ClearTurnBeforeMoveGate(keepStopped: false);
        ClearCachedFacingDirection();
        lastClickInputTime = RealTime - ClickInputCooldown;
        StopAnimation();
        ConfigureAgent();
        if (AgentOnNavMesh)
        {
            agent!.ResetPath();
            agent.IsStopped = false;
        }
        ClearStableMoveDirection();
        ClearMoveAnimationFlags();
        RecomputeControl();
    }

    /// <summary>Clears all motion state and re-snaps the pet to the mesh; true when the re-snap succeeded.</summary>
    public bool ResetMovementStateOnNavMesh(bool keepStopped)
    {
        ClearPendingClickMove();
        ClearCachedFacingDirection();
        ClearTurnBeforeMoveGate(keepStopped);
        BeginFacingRecovery();
        if (AgentOnNavMesh)
        {
            ApplyMotionSettings();
            agent!.ResetPath();
            agent.IsStopped = true;
        }
        var snapped = SyncNavMeshPosition();
        if (AgentOnNavMesh)
        {
            ApplyMotionSettings();
            agent!.ResetPath();
            agent.IsStopped = keepStopped;
        }
        ClearStableMoveDirection();
        ClearMoveAnimationFlags();
        StopAnimation();
        return snapped;
    }

    /// <summary>Re-attaches the agent to the nearest mesh point when that is at most 0.35 m away (flat).</summary>
    public bool SyncNavMeshPosition()
    {
        var position = Transform.Position;
        if (!World.Navigation.SamplePosition(position, out var hit, SyncSampleRadius, NavMesh.AllAreas))
        {
            Log.Error("[PlayerMove] SyncNavMesh: cannot find nearby NavMesh surface, pos=" + RoomManager.FormatVector(position));
            return false;
        }
        var delta = Vector3.Distance(position.Flat(), hit.Position.Flat());
        if (delta > MaxSyncSnapDistance)
        {
            Log.Error($"[PlayerMove] SyncNavMesh rejected: snap delta too large ({delta:F2}m), pos={RoomManager.FormatVector(position)}, nav={RoomManager.FormatVector(hit.Position)}");
            return false;
        }
        if (agent is { IsDestroyed: false } a && a.Warp(hit.Position) && a.IsOnNavMesh)
        {
            ApplyMotionSettings();
            RefreshWalkableSurfaceOffset(force: true);
            BeginFacingRecovery();
            return true;
        }
        Log.Error($"[PlayerMove] SyncNavMesh: Warp failed, pos={RoomManager.FormatVector(position)}, nav={RoomManager.FormatVector(hit.Position)}");
        return false;
    }

    /// <summary>
    /// Teleports the pet (position sync, visits) onto the mesh near <paramref name="worldPosition"/>, or right there
    /// when no mesh is near; it stays stopped until its next destination.
    /// </summary>
    public bool WarpToSyncedPosition(Vector3 worldPosition, Quaternion rotation)
    {
        ClearPendingClickMove();
        ClearTurnBeforeMoveGate(keepStopped: true);
        ClearCachedFacingDirection();
        ClearStableMoveDirection();
        ClearMoveAnimationFlags();
        var sampled = World.Navigation.SamplePosition(worldPosition, out var hit, WarpSampleRadius, NavMesh.AllAreas);
        var destination = sampled ? hit.Position : worldPosition;
        var result = true;
        if (ActiveAgent is { } a)
        {
            if (a.IsOnNavMesh) a.ResetPath();
            var resnapped = false;
            if (!sampled || !a.Warp(destination))
            {
                Transform.Position = destination;
                if (!a.IsOnNavMesh) resnapped = SyncNavMeshPosition();
            }
            ApplyMotionSettings();
            if (a.IsOnNavMesh)
            {
                a.ResetPath();
                a.IsStopped = true;
            }
            if (!sampled && !resnapped)
                Log.Warning("[PlayerMove] WarpToSyncedPosition fallback without NavMesh, pos=" + RoomManager.FormatVector(worldPosition));
            result = sampled || a.IsOnNavMesh;
        }
        else
        {
            Transform.Position = destination;
        }
        Transform.Rotation = rotation;
        RefreshWalkableSurfaceOffset(force: true);
        BeginFacingRecovery();
        StopAnimation();
        return result;
    }

    /// <summary>Once a second, an agent that has fallen off the mesh is re-snapped.</summary>
    private void UpdateNavMeshFallback()
    {
        navMeshCheckTimer -= World.Time.DeltaTime;
        if (navMeshCheckTimer > 0f) return;
        navMeshCheckTimer = NavMeshCheckInterval;
        if (ActiveAgent is { IsOnNavMesh: false }) SyncNavMeshPosition();
    }
}
