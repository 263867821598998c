using PetRoom.Engine;

namespace PetRoom.View;

/// <summary>
/// The overlap report of the save document: every pair of shown floor-blocking pieces with renderer boxes,
/// in list order, tested by the visual footprint rule with the earlier piece as the moving box.
/// </summary>
public static class SaveOverlapScan
{
    public static List<string> Find(IReadOnlyList<FurnitureInstance?>? pieces)
    {
        var ids = new List<string>();
        if (pieces is null) return ids;
        // A crowded room reports most pieces many times over; the set keeps "each once" from scanning the list.
        var seen = new HashSet<string>(StringComparer.Ordinal);
        var boxes = new Bounds?[pieces.Count];
        for (var i = 0; i < pieces.Count; i++) boxes[i] = VisualBox(pieces[i]);
        for (var i = 0; i < pieces.Count; i++)
        {
            if (boxes[i] is not { } a) continue;
            for (var j = i + 1; j < pieces.Count; j++)
            {
                if (boxes[j] is not { } b || !FootprintOverlap.Visual(a, b)) continue;
                AddOnce(ids, seen, pieces[i]!.id);
                AddOnce(ids, seen, pieces[j]!.id);
            }
        }
        return ids;
    }

    private static Bounds? VisualBox(FurnitureInstance? instance)
    {
        if (!FloorBlockers.IsFloorBlocking(instance) || !instance!.gameObject!.ActiveInHierarchy) return null;
        var bounds = HierarchyBounds.Renderers(instance.gameObject);
        return bounds.Size == System.Numerics.Vector3.Zero ? null : bounds;
    }

    private static void AddOnce(List<string> ids, HashSet<string> seen, string? id)
    {
        if (!string.IsNullOrEmpty(id) && seen.Add(id)) ids.Add(id);
    }
}
