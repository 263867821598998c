using System.Numerics;
using PetRoom.Engine;

namespace PetRoom.View;

// Bounds of pieces in world space and in a piece's own space, for obstacles, grounding and overlap tests.
public sealed partial class RoomManager
{
    /// <summary>
    /// The union of the colliders under <paramref name="root"/> (enabled, not triggers), each world box turned
    /// back into the root's local space; false with zero bounds when there is none.
    /// </summary>
    public static bool TryGetLocalColliderBounds(GameObject? root, out Bounds localBounds)
    {
        localBounds = default;
        if (root is null) return false;
        var found = false;
        foreach (var collider in root.GetComponentsInChildren<Collider>())
        {
            if (!collider.Enabled || collider.IsTrigger) continue;
            var local = WorldBoundsToLocalBounds(root.Transform, collider.Bounds);
            if (found) localBounds.Encapsulate(local);
            else localBounds = local;
            found = true;
        }
        return found;
    }

    /// <summary>The union of the world bounds of every renderer of <paramref name="obj"/> and below; a zero box when there is none.</summary>
    public static Bounds GetRendererBounds(GameObject? obj)
    {
        var bounds = default(Bounds);
        if (obj is null || !obj.ActiveInHierarchy) return bounds;
        var found = false;
        EncapsulateRenderers(obj, ref bounds, ref found);
        return bounds;
    }

    // Depth first over the active hierarchy, in GetComponentsInChildren order, without its list: the occupancy
    // test falls back to this for every piece without colliders.
    private static void EncapsulateRenderers(GameObject obj, ref Bounds bounds, ref bool found)
    {
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is not Renderer { IsDestroyed: false } renderer) continue;
            if (found) bounds.Encapsulate(renderer.Bounds);
            else bounds = renderer.Bounds;
            found = true;
        }
        var transform = obj.Transform;
        for (var i = 0; i < transform.ChildCount; i++)
        {
            var child = transform.GetChild(i).GameObject;
            if (child.ActiveSelf) EncapsulateRenderers(child, ref bounds, ref found);
        }
    }

    /// <summary>The smallest box in <paramref name="root"/>'s local space holding the eight corners of a world box.</summary>
    public static Bounds WorldBoundsToLocalBounds(Transform root, Bounds worldBounds)
    {
        ArgumentNullException.ThrowIfNull(root);
        return FloorGeometry.WorldToLocal(worldBounds, root.InverseTransformPoint);
    }
}
