using System.Numerics;
using PetRoom.Engine;

namespace PetRoom.View;

// Tap moves: a tap on the floor walks the pet there. Taps close behind one another, or while a path is being
// computed or the pet turns in place, are held back briefly; when to apply one is ClickApplyDecision's call.
public sealed partial class PlayerMove
{
    private const float ClickInputCooldown = ClickApplyDecision.ClickInputCooldown;
    private const float PendingClickMoveTimeout = ClickApplyDecision.PendingClickMoveTimeout;

    private float lastClickInputTime = -ClickInputCooldown;
    private bool hasPendingClickMove;
    private Vector3 pendingClickMoveTarget;
    private float pendingClickMoveTime;
    private Camera? mainCamera;
    private RaycastHit[] tapHits = new RaycastHit[16];

    /// <summary>Real time of the last tap taken (by a tap move or the behaviour director).</summary>
    internal float LastClickInputTime => lastClickInputTime;

    /// <summary>A tap move is held back, waiting for its turn.</summary>
    internal bool HasPendingClickMove => hasPendingClickMove;

    /// <summary>A tap was taken by the behaviour director: a tap move right after it must not restart motion.</summary>
    public void NotifyLocalClickInputAccepted() => lastClickInputTime = RealTime;

    /// <summary>A tap at <paramref name="screenPosition"/> (pixels, y up): walk to the floor there and mark the spot.</summary>
    public void TryMove(Vector2 screenPosition)
    {
        if (EventSystem.CurrentOf(World) is { } events && events.IsPointerOverGameObject()) return;
        if (!IsAlive(mainCamera)) mainCamera = Camera.MainOf(World);
        if (mainCamera is null) return;
        var ray = mainCamera.ScreenPointToRay(screenPosition);
        if (!TryGetGroundHit(ray, out var groundPoint)) return;
        if (!TryResolveMoveTarget(groundPoint, out var moveTarget, out var path)) return;
        if (!SubmitClickMoveTarget(moveTarget, path)) return;
        if (ClickMarkerPlacement.ShouldShow(groundPoint, Transform.Position)) ShowClickEffect(ResolveClickEffectPosition(ray, groundPoint));
    }

    /// <summary>Applies a tap move now, or holds it back (replacing any held one); false only when applying failed.</summary>
    internal bool SubmitClickMoveTarget(Vector3 moveTarget, NavMeshPath? path)
    {
        if (!ShouldApplyClickMoveImmediately(path, out var resetMotion))
        {
            hasPendingClickMove = true;
            pendingClickMoveTarget = moveTarget;
            pendingClickMoveTime = RealTime;
            return true;
        }
        ClearPendingClickMove();
        return ApplyClickMove(moveTarget, path, resetMotion);
    }

    internal bool ShouldApplyClickMoveImmediately(NavMeshPath? path, out bool resetMotion)
    {
        var state = new ClickApplyDecision.AgentState(
            Usable: AgentOnNavMesh,
            PathPending: agent is { IsDestroyed: false } a && a.PathPending,
            TurnGateActive: gate.IsActive);
        return ClickApplyDecision.ApplyNow(state, () => CanSmoothRedirect(path), RealTime, lastClickInputTime, out resetMotion);
    }

    /// <summary>The new path heads close enough to the way the pet walks now to take it without stopping.</summary>
    internal bool CanSmoothRedirect(NavMeshPath? newPath)
    {
        if (agent is null || agent.IsDestroyed || !agent.HasPath || agent.PathPending || newPath is null || gate.IsActive) return false;
        if (!TryGetMovementDirection(out var current)) return false;
        if (!TryGetPathDirection(newPath, Transform.Position, out var next)) return false;
        return SmoothRedirect.Allows(current, next);
    }

    /// <summary>Each frame: a held-back tap move is applied once its turn comes, or dropped when it grew too old.</summary>
    private void UpdatePendingClickMove()
    {
        if (!hasPendingClickMove) return;
        if (ClickApplyDecision.IsExpired(RealTime, pendingClickMoveTime))
        {
            ClearPendingClickMove();
            return;
        }
        if (ActiveAgent is not { } a || a.PathPending || gate.IsActive) return;
        if (!TryResolveMoveTarget(pendingClickMoveTarget, out var moveTarget, out var path))
        {
            ClearPendingClickMove();
            return;
        }
        if (!ShouldApplyClickMoveImmediately(path, out var resetMotion)) return;
        ClearPendingClickMove();
        ApplyClickMove(moveTarget, path, resetMotion);
    }

    private bool ApplyClickMove(Vector3 moveTarget, NavMeshPath? path, bool resetMotion)
    {
        var turnGateAngle = resetMotion ? SmoothRedirectMaxAngle : turnBeforeMoveAngle;
        if (!ApplyMoveTarget(moveTarget, path, resetMotion, forceStopAnimation: false, turnGateAngle)) return false;
        lastClickInputTime = RealTime;
        Log.Debug($"[PlayerMove] Tap move to {RoomManager.FormatVector(moveTarget)} ({(resetMotion ? "restart" : "redirect")})");
        return true;
    }

    /// <summary>The nearest hit of the floor layers whose collider is tagged as ground.</summary>
    private bool TryGetGroundHit(Ray ray, out Vector3 point)
    {
        point = default;
        var count = RaycastAllHits(ray, groundLayerMask);
        var best = float.PositiveInfinity;
        for (var i = 0; i < count; i++)
        {
            var hit = tapHits[i];
            if (hit.Collider is not { } c || !c.CompareTag(RoomTags.Ground) || hit.Distance >= best) continue;
            best = hit.Distance;
            point = hit.Point;
        }
        Array.Clear(tapHits, 0, count);
        return !float.IsPositiveInfinity(best);
    }

    /// <summary>Every hit of <paramref name="ray"/> on <paramref name="layerMask"/>, triggers included, into <see cref="tapHits"/>.</summary>
    private int RaycastAllHits(Ray ray, int layerMask)
    {
        while (true)
        {
            var count = World.Physics.RaycastNonAlloc(ray, tapHits, float.PositiveInfinity, layerMask, QueryTriggerInteraction.Collide);
            if (count < tapHits.Length) return count;
            tapHits = new RaycastHit[tapHits.Length * 2];
        }
    }

    private void ClearPendingClickMove()
    {
        if (!hasPendingClickMove) return;
        hasPendingClickMove = false;
    }
}
