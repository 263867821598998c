using PetRoom.Engine;

namespace PetRoom.View;

/// <summary>
/// Which built pieces stand on the floor in each other's way, and their footprints: only live pieces that are
/// neither wall-mounted nor rugs block, are blocked, or count as overlapping. Works on the list of pieces alone.
/// </summary>
public static class FloorBlockers
{
    /// <summary>A live piece that is neither wall-mounted nor a rug.</summary>
    public static bool IsFloorBlocking(FurnitureInstance? instance)
        => instance is not null
            && EngineObject.IsAlive(instance.gameObject)
            && !RoomManager.IsWallMountedFurniture(instance)
            && !RoomManager.IsRugFurniture(instance);

    /// <summary>The first listed live piece that is the object, holds it, or lies under it.</summary>
    public static FurnitureInstance? PieceOf(IReadOnlyList<FurnitureInstance?> pieces, GameObject? obj)
    {
        ArgumentNullException.ThrowIfNull(pieces);
        if (obj is null) return null;
        foreach (var instance in pieces)
        {
            if (instance is null || !EngineObject.IsAlive(instance.gameObject)) continue;
            var piece = instance.gameObject!.Transform;
            if (obj.Transform.IsChildOf(piece) || piece.IsChildOf(obj.Transform)) return instance;
        }
        return null;
    }

    /// <summary>Whether <paramref name="moving"/> overlaps, by occupancy, the footprint of a floor-blocking piece other than <paramref name="ignored"/>.</summary>
    public static bool AnyOccupancyOverlap(IReadOnlyList<FurnitureInstance?> pieces, Bounds moving, GameObject? ignored)
    {
        ArgumentNullException.ThrowIfNull(pieces);
        foreach (var other in pieces)
        {
            if (!IsFloorBlocking(other) || other!.gameObject == ignored) continue;
            if (HierarchyBounds.TryGetOccupancy(other.gameObject, out var bounds) && FootprintOverlap.Occupancy(moving, bounds)) return true;
        }
        return false;
    }

    /// <summary>
    /// The footprints a search tests a moving piece against, gathered once: every floor-blocking piece's other than
    /// <paramref name="moving"/>'s, then <paramref name="shownPetCollider"/>'s box when there is one.
    /// </summary>
    public static void Collect(IReadOnlyList<FurnitureInstance?> pieces, GameObject moving, Collider? shownPetCollider, List<Bounds> into)
    {
        ArgumentNullException.ThrowIfNull(pieces);
        ArgumentNullException.ThrowIfNull(into);
        into.Clear();
        foreach (var other in pieces)
        {
            if (!IsFloorBlocking(other) || other!.gameObject == moving) continue;
            if (HierarchyBounds.TryGetOccupancy(other.gameObject, out var bounds)) into.Add(bounds);
        }
        if (EngineObject.IsAlive(shownPetCollider)) into.Add(shownPetCollider!.Bounds);
    }

    /// <summary>Whether <paramref name="moved"/> (the renderer box of <paramref name="furniture"/>, moved) visually overlaps another floor-blocking piece's renderer box.</summary>
    public static bool AnyVisualOverlap(IReadOnlyList<FurnitureInstance?> pieces, GameObject furniture, Bounds moved)
    {
        ArgumentNullException.ThrowIfNull(pieces);
        foreach (var other in pieces)
        {
            if (other is null || !EngineObject.IsAlive(other.gameObject) || other.gameObject == furniture) continue;
            if (!IsFloorBlocking(other)) continue;
            var bounds = HierarchyBounds.Renderers(other.gameObject);
            if (bounds.Size != System.Numerics.Vector3.Zero && FootprintOverlap.Visual(moved, bounds)) return true;
        }
        return false;
    }

    /// <summary>
    /// The first piece, neither wall-mounted nor a rug, with an enabled first collider, whose solid colliders
    /// touch <paramref name="clearance"/> (inclusive, all axes); null when none does.
    /// </summary>
    public static GameObject? PieceTouching(IReadOnlyList<FurnitureInstance?> pieces, Bounds clearance)
    {
        ArgumentNullException.ThrowIfNull(pieces);
        foreach (var instance in pieces)
        {
            if (instance?.gameObject is not { IsDestroyed: false } go) continue;
            if (RoomManager.IsWallMountedFurniture(instance) || RoomManager.IsRugFurniture(instance)) continue;
            var first = HierarchyBounds.FirstCollider(go);
            if (first is null || !first.Enabled) continue;
            if (!go.ActiveInHierarchy || !HierarchyBounds.AnySolidColliderIntersects(go, clearance)) continue;
            return go;
        }
        return null;
    }
}
