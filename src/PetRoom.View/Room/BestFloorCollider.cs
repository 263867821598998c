using PetRoom.Engine;

namespace PetRoom.View;

/// <summary>
/// The floor among colliders: the enabled collider of an active tree with the largest horizontal area, the
/// first found winning a tie. Depth first over the active hierarchy without a list, as every placement test
/// asks for the floor.
/// </summary>
public static class BestFloorCollider
{
    /// <summary>The widest enabled collider of <paramref name="obj"/> and below; null for an absent or inactive object.</summary>
    public static Collider? Below(GameObject? obj)
    {
        if (obj is null || !obj.ActiveInHierarchy) return null;
        Collider? best = null;
        var bestArea = float.NegativeInfinity;
        Walk(obj, ref best, ref bestArea);
        return best;
    }

    /// <summary>The widest of each candidate's own best collider, in candidate order (the first wins a tie).</summary>
    public static Collider? Among(IEnumerable<GameObject> candidates)
    {
        ArgumentNullException.ThrowIfNull(candidates);
        Collider? best = null;
        var bestArea = float.NegativeInfinity;
        foreach (var candidate in candidates)
        {
            if (Below(candidate) is not { } collider) continue;
            var area = FloorGeometry.HorizontalArea(collider.Bounds);
            if (area > bestArea)
            {
                best = collider;
                bestArea = area;
            }
        }
        return best;
    }

    private static void Walk(GameObject obj, ref Collider? best, ref float bestArea)
    {
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is not Collider { IsDestroyed: false, Enabled: true } collider) continue;
            var area = FloorGeometry.HorizontalArea(collider.Bounds);
            if (area > bestArea)
            {
                best = collider;
                bestArea = area;
            }
        }
        var transform = obj.Transform;
        for (var i = 0; i < transform.ChildCount; i++)
        {
            var child = transform.GetChild(i).GameObject;
            if (child.ActiveSelf) Walk(child, ref best, ref bestArea);
        }
    }
}
