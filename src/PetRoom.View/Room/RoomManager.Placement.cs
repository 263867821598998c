using System.Numerics;
using PetRoom.Engine;

namespace PetRoom.View;

// Keeps floor furniture out of other floor furniture, on the floor and off the local pet: gathers the boxes from
// the scene for FootprintOverlap and FreePositionSearch. Visual overlap only drives the editor's warning and the
// save document's overlap list.
public sealed partial class RoomManager
{
    /// <inheritdoc cref="FootprintOverlap.OccupancyEpsilon"/>
    public const float FurnitureBlockOverlapEpsilon = FootprintOverlap.OccupancyEpsilon;

    /// <inheritdoc cref="FreePositionSearch.Rings"/>
    public const int FurnitureBlockSearchRings = FreePositionSearch.Rings;

    // Reused by every search: the boxes a candidate is tested against.
    private readonly List<Bounds> _searchBlockers = [];

    /// <summary>Whether a floor-blocking piece moved to <paramref name="candidatePosition"/> would stand in another piece or the pet.</summary>
    public bool IsFurniturePlacementBlocked(GameObject? furniture, Vector3 candidatePosition)
    {
        if (!IsFloorBlockingFurnitureObject(furniture) || !TryGetFurnitureOccupancyBounds(furniture, out var bounds)) return false;
        bounds.Center += candidatePosition - furniture!.Transform.Position;
        return IsFurnitureBoundsBlocked(bounds, furniture);
    }

    /// <summary>Whether the piece's renderer bounds at <paramref name="candidatePosition"/> overlap another floor-blocking piece's; the pet does not count.</summary>
    public bool IsFurnitureOverlappingOthersByVisualBounds(GameObject? furniture, Vector3 candidatePosition)
    {
        if (!IsFloorBlockingFurnitureObject(furniture)) return false;
        var moved = GetRendererBounds(furniture);
        if (moved.Size == Vector3.Zero) return false;
        moved.Center += candidatePosition - furniture!.Transform.Position;
        foreach (var other in generatedFurnitureList)
        {
            if (other is null || !EngineObject.IsAlive(other.gameObject) || other.gameObject == furniture) continue;
            if (!IsFloorBlockingFurnitureInstance(other)) continue;
            var bounds = GetRendererBounds(other.gameObject);
            if (bounds.Size != Vector3.Zero && OverlapsOnXZByVisual(moved, bounds)) return true;
        }
        return false;
    }

    /// <summary>
    /// The nearest spot on the floor, from <paramref name="requestedPosition"/> outward in rings, where the piece is
    /// not blocked. False with the requested position when every candidate is blocked.
    /// </summary>
    public bool TryFindNearestNonOverlappingFurniturePosition(GameObject? furniture, Vector3 requestedPosition, out Vector3 resolvedPosition)
    {
        resolvedPosition = requestedPosition;
        if (!IsFloorBlockingFurnitureObject(furniture) || !TryGetFurnitureOccupancyBounds(furniture, out var bounds)) return true;
        // Nothing moves while the candidates are tested, so the floor and every blocker's box are read once here
        // rather than once per candidate.
        var hasFloor = TryGetGroundFloorBounds(out var floor);
        CollectBlockerBounds(furniture!, _searchBlockers);
        if (FreePositionSearch.TryFind(bounds, furniture!.Transform.Position, requestedPosition, _searchBlockers, hasFloor, floor, out resolvedPosition))
            return true;
        Log.Warning("[RoomManager][FurnitureBlock] No non-overlapping position found for " + furniture.Name + "; keeping requested position.");
        return false;
    }

    /// <summary>Where a freshly built piece should stand: wall pieces and rugs stay; others take the nearest free spot.</summary>
    public bool TryResolveGeneratedFurnitureBlockPosition(FurnitureNetData? data, GameObject? furniture, out Vector3 resolvedPosition)
    {
        resolvedPosition = furniture?.Transform.Position ?? Vector3.Zero;
        if (furniture is null || IsFurnitureALayerData(data) || IsRugFurniture(data, furniture)) return true;
        return TryFindNearestNonOverlappingFurniturePosition(furniture, resolvedPosition, out resolvedPosition);
    }

    /// <summary>Whether <paramref name="movingBounds"/> overlaps a listed floor-blocking piece other than <paramref name="ignoredFurniture"/>, or the pet.</summary>
    public bool IsFurnitureBoundsBlocked(Bounds movingBounds, GameObject? ignoredFurniture)
    {
        foreach (var other in generatedFurnitureList)
        {
            if (!IsFloorBlockingFurnitureInstance(other) || other.gameObject == ignoredFurniture) continue;
            if (TryGetFurnitureOccupancyBounds(other.gameObject, out var bounds) && OverlapsOnXZ(movingBounds, bounds)) return true;
        }
        return IsFurnitureBoundsOverlappingPlayer(movingBounds);
    }

    // What IsFurnitureBoundsBlocked tests, gathered once: the occupancy box of every listed floor-blocking piece
    // other than the moving one, then the pet's collider box while the pet is shown.
    private void CollectBlockerBounds(GameObject moving, List<Bounds> blockers)
    {
        blockers.Clear();
        foreach (var other in generatedFurnitureList)
        {
            if (!IsFloorBlockingFurnitureInstance(other) || other.gameObject == moving) continue;
            if (TryGetFurnitureOccupancyBounds(other.gameObject, out var bounds)) blockers.Add(bounds);
        }
        if (!EngineObject.IsAlive(playerObject) || !playerObject!.ActiveInHierarchy) return;
        var collider = FirstLocalPlayerCollider();
        if (EngineObject.IsAlive(collider)) blockers.Add(collider!.Bounds);
    }

    /// <summary>Occupancy overlap with the local pet's first collider, while the pet is shown.</summary>
    public bool IsFurnitureBoundsOverlappingPlayer(Bounds movingBounds)
    {
        if (!EngineObject.IsAlive(playerObject) || !playerObject!.ActiveInHierarchy) return false;
        var collider = FirstLocalPlayerCollider();
        return EngineObject.IsAlive(collider) && OverlapsOnXZ(movingBounds, collider!.Bounds);
    }

    /// <summary>
    /// The union of the enabled, non-trigger colliders on the object and below; without any, its renderer bounds
    /// unless those are empty.
    /// </summary>
    public bool TryGetFurnitureOccupancyBounds(GameObject? furniture, out Bounds bounds)
    {
        bounds = default;
        if (!EngineObject.IsAlive(furniture)) return false;
        var found = false;
        if (furniture!.ActiveInHierarchy) EncapsulateColliders(furniture, ref bounds, ref found);
        if (found) return true;
        bounds = GetRendererBounds(furniture);
        return bounds.Size != Vector3.Zero;
    }

    /// <summary>A listed piece answers by its record; any other object blocks unless its editor component says it is on a wall.</summary>
    public bool IsFloorBlockingFurnitureObject(GameObject? furniture)
    {
        if (furniture is null) return false;
        var instance = GetFurnitureInstanceByObject(furniture);
        if (instance is not null) return IsFloorBlockingFurnitureInstance(instance);
        return furniture.GetComponent<EditRoomMoveObject>() is not { } editor
            || editor.GetPlacementSurface() != FurniturePlacementSurface.Wall;
    }

    /// <summary>A live piece that is neither wall-mounted nor a rug.</summary>
    public static bool IsFloorBlockingFurnitureInstance(FurnitureInstance? instance)
        => instance is not null
            && EngineObject.IsAlive(instance.gameObject)
            && !IsWallMountedFurniture(instance)
            && !IsRugFurniture(instance);

    /// <summary>The first listed live piece that is the object, holds it, or lies under it.</summary>
    public FurnitureInstance? GetFurnitureInstanceByObject(GameObject? furniture)
    {
        if (furniture is null) return null;
        foreach (var instance in generatedFurnitureList)
        {
            if (instance is null || !EngineObject.IsAlive(instance.gameObject)) continue;
            var piece = instance.gameObject!.Transform;
            if (furniture.Transform.IsChildOf(piece) || piece.IsChildOf(furniture.Transform)) return instance;
        }
        return null;
    }

    /// <inheritdoc cref="FootprintOverlap.Visual"/>
    public static bool OverlapsOnXZByVisual(Bounds a, Bounds b) => FootprintOverlap.Visual(a, b);

    /// <summary>Keeps a piece of <paramref name="size"/> inside the floor on x and z; without a floor the position is unchanged.</summary>
    public Vector3 ValidateAndClampPosition(Vector3 position, Vector3 size)
        => FloorGeometry.ClampToFloor(position, size, TryGetGroundFloorBounds(out var floor), floor);

    /// <summary>The floor collider's world bounds; false with zero bounds when there is no floor collider.</summary>
    public bool TryGetGroundFloorBounds(out Bounds bounds)
    {
        var floor = FindGroundFloorCollider();
        bounds = floor is null ? default : floor.Bounds;
        return floor is not null;
    }

    private static bool OverlapsOnXZ(Bounds a, Bounds b) => FootprintOverlap.Occupancy(a, b);

    // Walks the active hierarchy by index so the search, which tests many candidates, does not allocate.
    private static void EncapsulateColliders(GameObject obj, ref Bounds bounds, ref bool found)
    {
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is not Collider { IsDestroyed: false, Enabled: true, IsTrigger: false } collider) continue;
            if (found) bounds.Encapsulate(collider.Bounds);
            else bounds = collider.Bounds;
            found = true;
        }
        var transform = obj.Transform;
        for (var i = 0; i < transform.ChildCount; i++)
        {
            var child = transform.GetChild(i).GameObject;
            if (child.ActiveSelf) EncapsulateColliders(child, ref bounds, ref found);
        }
    }

    private Collider? FirstLocalPlayerCollider() => playerColliders.Count > 0 ? playerColliders[0] : null;
}
