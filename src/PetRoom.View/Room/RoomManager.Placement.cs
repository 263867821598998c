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

    // While a whole list is built, the footprints of the pieces built so far, each read once when its piece was
    // placed (nothing else moves them within the build); null outside a build.
    private FootprintGrid? _buildFootprints;
    private GameObject? _pieceBeingBuilt;
    private readonly FootprintGrid _buildFootprintGrid = new();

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
        return FloorBlockers.AnyVisualOverlap(generatedFurnitureList, furniture, moved);
    }

    /// <summary>
    /// The nearest spot on the floor, from <paramref name="requestedPosition"/> outward in rings, where the piece is
    /// not blocked. False with the requested position when every candidate is blocked.
    /// </summary>
    public bool TryFindNearestNonOverlappingFurniturePosition(GameObject? furniture, Vector3 requestedPosition, out Vector3 resolvedPosition)
    {
        resolvedPosition = requestedPosition;
        // The piece being built is not listed yet: its editor component alone says whether it stands on the floor.
        var building = _buildFootprints is not null && furniture is not null && furniture == _pieceBeingBuilt;
        var floorBlocking = building ? IsFloorBlockingUnlisted(furniture!) : IsFloorBlockingFurnitureObject(furniture);
        if (!floorBlocking || !TryGetFurnitureOccupancyBounds(furniture, out var bounds)) return true;
        // Nothing moves while the candidates are tested, so the floor and every blocker's box are read once here
        // rather than once per candidate.
        var hasFloor = TryGetGroundFloorBounds(out var floor);
        bool found;
        if (building)
        {
            // None of the kept footprints is the piece's own.
            _searchBlockers.Clear();
            if (ShownPlayerCollider() is { } pet) _searchBlockers.Add(pet.Bounds);
            found = FreePositionSearch.TryFind(bounds, furniture!.Transform.Position, requestedPosition, _buildFootprints!, _searchBlockers,
                hasFloor, floor, out resolvedPosition);
        }
        else
        {
            FloorBlockers.Collect(generatedFurnitureList, furniture!, ShownPlayerCollider(), _searchBlockers);
            found = FreePositionSearch.TryFind(bounds, furniture!.Transform.Position, requestedPosition, _searchBlockers, hasFloor, floor,
                out resolvedPosition);
        }
        if (found) return true;
        Log.Warning("[RoomManager][FurnitureBlock] No non-overlapping position found for " + furniture.Name + "; keeping requested position.");
        return false;
    }

    /// <summary>Starts keeping the footprints of the pieces built from now on, for the searches of the pieces after them.</summary>
    private void BeginBuildFootprints()
    {
        _buildFootprintGrid.Reset(TryGetGroundFloorBounds(out var floor) ? floor : new Bounds(Vector3.Zero, new Vector3(10f, 0f, 10f)));
        foreach (var instance in generatedFurnitureList) KeepBuildFootprint(instance);
        _buildFootprints = _buildFootprintGrid;
    }

    private void EndBuildFootprints()
    {
        _buildFootprints = null;
        _buildFootprintGrid.Clear();
    }

    /// <summary>After pieces left the list within a build, keeps the footprints of those still listed only.</summary>
    private void RefreshBuildFootprints()
    {
        if (_buildFootprints is null) return;
        _buildFootprints.Clear();
        foreach (var instance in generatedFurnitureList) KeepBuildFootprint(instance);
    }

    private void KeepBuildFootprint(FurnitureInstance instance)
    {
        if (FloorBlockers.IsFloorBlocking(instance) && HierarchyBounds.TryGetOccupancy(instance.gameObject, out var box))
            _buildFootprintGrid.Add(box);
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
        => FloorBlockers.AnyOccupancyOverlap(generatedFurnitureList, movingBounds, ignoredFurniture) || IsFurnitureBoundsOverlappingPlayer(movingBounds);

    /// <summary>Occupancy overlap with the local pet's first collider, while the pet is shown.</summary>
    public bool IsFurnitureBoundsOverlappingPlayer(Bounds movingBounds)
        => ShownPlayerCollider() is { } collider && FootprintOverlap.Occupancy(movingBounds, collider.Bounds);

    /// <inheritdoc cref="HierarchyBounds.TryGetOccupancy"/>
    public bool TryGetFurnitureOccupancyBounds(GameObject? furniture, out Bounds bounds) => HierarchyBounds.TryGetOccupancy(furniture, out bounds);

    /// <summary>A listed piece answers by its record; any other object blocks unless its editor component says it is on a wall.</summary>
    public bool IsFloorBlockingFurnitureObject(GameObject? furniture)
    {
        if (furniture is null) return false;
        var instance = GetFurnitureInstanceByObject(furniture);
        if (instance is not null) return IsFloorBlockingFurnitureInstance(instance);
        return IsFloorBlockingUnlisted(furniture);
    }

    private static bool IsFloorBlockingUnlisted(GameObject furniture)
        => furniture.GetComponent<EditRoomMoveObject>() is not { } editor || editor.GetPlacementSurface() != FurniturePlacementSurface.Wall;

    /// <inheritdoc cref="FloorBlockers.IsFloorBlocking"/>
    public static bool IsFloorBlockingFurnitureInstance(FurnitureInstance? instance) => FloorBlockers.IsFloorBlocking(instance);

    /// <inheritdoc cref="FloorBlockers.PieceOf"/>
    public FurnitureInstance? GetFurnitureInstanceByObject(GameObject? furniture) => FloorBlockers.PieceOf(generatedFurnitureList, furniture);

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

    // The pet's first collider while the pet is shown; a hidden pet blocks nothing.
    private Collider? ShownPlayerCollider()
    {
        if (!EngineObject.IsAlive(playerObject) || !playerObject!.ActiveInHierarchy) return null;
        var collider = playerColliders.Count > 0 ? playerColliders[0] : null;
        return EngineObject.IsAlive(collider) ? collider : null;
    }
}
