using System.Collections;
using System.Numerics;
using PetRoom.Engine;

namespace PetRoom.View;

// Furniture sitting: recognising a seat, finding where to stand in front of it and walking there.
public sealed partial class PlayerAnimation
{
    /// <summary>m; first approach ring beyond the furniture's half-depth; half of it (at least 0.18) is the arrival radius.</summary>
    public float furnitureApproachDistance = 0.4f;

    /// <summary>s allowed for walking to the approach spot.</summary>
    public float furnitureMoveTimeout = 12f;

    /// <summary>Seat height as a fraction of the furniture's local height (0..1).</summary>
    public float furnitureSeatHeightRatio = 0.32f;

    /// <summary>Fraction of the local width/depth kept clear from each edge.</summary>
    public float furnitureSeatEdgeInset = 0.15f;

    /// <summary>Seat point offset toward the seat front, as a fraction of the seat depth.</summary>
    public float furnitureSeatForwardOffsetRatio = 0.1f;

    /// <summary>m added to the resolved seat height.</summary>
    public float furnitureSeatSurfaceOffset = -0.2f;

    private const float SeatRayHeight = 2f;
    private const float SeatRayLength = 4f;

    /// <summary>The seat object for a tapped object, or null when it is no chair or sofa.</summary>
    public GameObject? TryGetThinkFurniture(GameObject? hitObject)
    {
        if (hitObject is null) return null;
        if (Room?.GetFurnitureByGameObject(hitObject) is { gameObject: { } root } instance
            && SeatKeywords.AnyThinkSeat(instance.typeName, instance.categoryCode, instance.categoryName))
            return root;
        if (hitObject.GetComponentInParent<EditRoomMoveObject>(includeInactive: true) is { } move
            && SeatKeywords.AnyThinkSeat(move.GameObject.Name, move.GetFurnitureId()))
            return move.GameObject;
        for (var t = hitObject.Transform; t is not null; t = t.Parent)
            if (SeatKeywords.IsThinkSeat(t.GameObject.Name)) return t.GameObject;
        return null;
    }

    /// <summary>Sends the pet to sit on <paramref name="furniture"/>, approaching near <paramref name="preferredPoint"/> when given.</summary>
    public void StartFurnitureInteraction(GameObject? furniture, bool fromClick, bool sitFromCurrentPosition, Vector3? preferredPoint)
    {
        _ = fromClick;
        _ = sitFromCurrentPosition;
        if (furniture is null || furniture.IsDestroyed) return;
        if (sittingOnFurniture)
        {
            if (currentSittingFurniture == furniture) return;
            DismountFurniture();
        }
        StopFurnitureTask();
        furnitureCoroutine = StartCoroutine(MoveNearFurnitureAndThink(furniture, preferredPoint));
    }

    /// <summary>A seat task (approach or sitting) is under way.</summary>
    public bool HasFurnitureTask => furnitureCoroutine is { IsDone: false };

    private RoomManager? Room => World.GetSingleton<RoomManager>();

    private void StopFurnitureTask()
    {
        if (furnitureCoroutine is null) return;
        StopCoroutine(furnitureCoroutine);
        furnitureCoroutine = null;
    }

    private IEnumerator MoveNearFurnitureAndThink(GameObject furniture, Vector3? preferredPoint)
    {
        if (!IsAlive(playerMove)
            || !TryFindFurnitureApproachPoint(furniture, preferredPoint, out var spot)
            || !TryFindNearestFurnitureSeatPoint(furniture, out var seatPoint)
            || !TryMoveToFurnitureDestination(spot))
        {
            furnitureCoroutine = null;
            yield break;
        }
        var arrival = MathF.Max(furnitureApproachDistance * 0.5f, 0.18f);
        var elapsed = 0f;
        var reached = false;
        while (elapsed < furnitureMoveTimeout && IsAlive(furniture))
        {
            if (ReachedSpot(spot, arrival))
            {
                reached = true;
                break;
            }
            yield return null;
            elapsed += World.Time.DeltaTime;
        }
        if (!reached || !IsAlive(furniture))
        {
            furnitureCoroutine = null;
            yield break;
        }
        yield return SitOnFurnitureAndThink(furniture, Transform.Position, seatPoint);
        furnitureCoroutine = null;
    }

    private bool ReachedSpot(Vector3 spot, float arrival)
    {
        var flatDistance = Vector3.Distance(Transform.Position.Flat(), spot.Flat());
        if (flatDistance <= arrival) return true;
        if (agent is not { IsDestroyed: false, IsActiveAndEnabled: true, IsOnNavMesh: true, PathPending: false } a) return false;
        // Locomotion drops the path on arrival at its stopping distance; the distance left is then the straight one.
        var remaining = a.HasPath ? a.RemainingDistance : flatDistance;
        return remaining <= arrival + a.StoppingDistance && a.Velocity.LengthSquared() <= 0.0025f;
    }

    /// <summary>The union of the piece's enabled solid colliders, or a 1 m cube at its position.</summary>
    internal static Bounds FurnitureColliderBounds(GameObject furniture)
    {
        Bounds? union = null;
        foreach (var c in furniture.GetComponentsInChildren<Collider>())
        {
            if (!c.Enabled || c.IsTrigger) continue;
            if (union is { } u)
            {
                u.Encapsulate(c.Bounds);
                union = u;
            }
            else
            {
                union = c.Bounds;
            }
        }
        return union ?? new Bounds(furniture.Transform.Position, Vector3.One);
    }

    /// <summary>The flat direction a sitter on <paramref name="furniture"/> looks along.</summary>
    internal Vector3 SeatFacingOf(GameObject furniture)
    {
        var t = furniture.Transform;
        return SeatFront.SeatFacing(t.Right, t.Forward, IsChair(furniture));
    }

    private bool IsChair(GameObject furniture)
    {
        if (Room?.GetFurnitureByGameObject(furniture) is { } instance)
            return SeatKeywords.AnyChair(instance.typeName, instance.categoryCode, instance.categoryName, instance.prefabPath);
        return SeatKeywords.IsChair(furniture.Name);
    }

    public bool TryFindFurnitureApproachPoint(GameObject furniture, Vector3? preferredPoint, out Vector3 spot)
        => FurnitureApproachSpotSearch.TryFind(FurnitureColliderBounds(furniture), SeatFacingOf(furniture), furnitureApproachDistance,
            preferredPoint, new NavApproachTerrain(World.Navigation, Transform.Position), out spot);

    /// <summary>Sends the agent straight to the spot: no turn-in-place gate and no navigation-start notice.</summary>
    private bool TryMoveToFurnitureDestination(Vector3 spot)
    {
        if (agent is not { IsDestroyed: false } a) return false;
        if (!(a.IsActiveAndEnabled && a.IsOnNavMesh) && !playerMove!.SyncNavMeshPosition()) return false;
        var path = new NavMeshPath();
        if (!a.CalculatePath(spot, path) || path.Status != NavMeshPathStatus.PathComplete) return false;
        a.IsStopped = false;
        a.ResetPath();
        return a.SetDestination(spot);
    }

    /// <summary>The world point the pet sits on: inset from the edges, at seat height, a little toward the front.</summary>
    public bool TryFindNearestFurnitureSeatPoint(GameObject furniture, out Vector3 seatPoint)
    {
        var t = furniture.Transform;
        var local = LocalFurnitureBounds(furniture);
        var localFacing = t.InverseTransformDirection(SeatFacingOf(furniture)).Flat();
        var localPoint = FurnitureSeatPoint.Local(local, localFacing, furnitureSeatHeightRatio, furnitureSeatEdgeInset, furnitureSeatForwardOffsetRatio);
        seatPoint = t.TransformPoint(localPoint);
        var fallback = t.TransformPoint(new Vector3(local.Center.X, FurnitureSeatPoint.LocalHeight(local, furnitureSeatHeightRatio), local.Center.Z)).Y;
        seatPoint.Y = ResolveFurnitureSeatY(furniture, seatPoint, fallback) + furnitureSeatSurfaceOffset;
        return true;
    }

    private float ResolveFurnitureSeatY(GameObject furniture, Vector3 seatPoint, float fallback)
    {
        var ray = new Ray(seatPoint + (VectorX.Up * SeatRayHeight), VectorX.Down);
        float? lowest = null;
        foreach (var hit in World.Physics.RaycastAll(ray, SeatRayLength, LayerMask.Everything, QueryTriggerInteraction.Collide))
        {
            if (hit.Transform is not { } ht || !(ht == furniture.Transform || ht.IsChildOf(furniture.Transform))) continue;
            if (lowest is not { } l || hit.Point.Y < l) lowest = hit.Point.Y;
        }
        return FurnitureSeatPoint.ResolveY(fallback, lowest);
    }

    /// <summary>The piece's renderer bounds in its own frame (or its collider bounds there, without renderers).</summary>
    private static Bounds LocalFurnitureBounds(GameObject furniture)
    {
        var t = furniture.Transform;
        var renderers = furniture.GetComponentsInChildren<Renderer>();
        if (renderers.Count == 0)
        {
            var world = FurnitureColliderBounds(furniture);
            var a = t.InverseTransformPoint(world.Min);
            var b = t.InverseTransformPoint(world.Max);
            return new Bounds((a + b) * 0.5f, Vector3.Abs(b - a));
        }
        var local = new Bounds(t.InverseTransformPoint(renderers[0].Bounds.Center), Vector3.Zero);
        foreach (var r in renderers)
        {
            var b = r.Bounds;
            for (var i = 0; i < 8; i++)
            {
                var corner = new Vector3((i & 1) == 0 ? b.Min.X : b.Max.X, (i & 2) == 0 ? b.Min.Y : b.Max.Y, (i & 4) == 0 ? b.Min.Z : b.Max.Z);
                local.Encapsulate(t.InverseTransformPoint(corner));
            }
        }
        return local;
    }
}
