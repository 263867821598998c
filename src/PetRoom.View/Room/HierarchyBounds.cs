using PetRoom.Engine;

namespace PetRoom.View;

/// <summary>
/// Combined bounds over an object tree: its solid colliders, its renderers, its shared meshes, and colliders turned
/// into the root's own space. A tree is plain data; nothing here needs it to be in a running world. The walks go
/// depth first over the active hierarchy by index, so the placement searches, which ask for hundreds of boxes,
/// do not allocate.
/// </summary>
public static class HierarchyBounds
{
    /// <summary>
    /// A piece's footprint: the union of its enabled, non-trigger colliders (itself and below); without any, its
    /// renderer bounds unless those are empty. False for a destroyed object or one with neither.
    /// </summary>
    public static bool TryGetOccupancy(GameObject? furniture, out Bounds bounds)
    {
        bounds = default;
        if (!EngineObject.IsAlive(furniture)) return false;
        if (TryGetSolidColliders(furniture!, out bounds)) return true;
        bounds = Renderers(furniture);
        return bounds.Size != System.Numerics.Vector3.Zero;
    }

    /// <summary>The union of the world bounds of the enabled, non-trigger colliders of an active tree; false when there is none.</summary>
    public static bool TryGetSolidColliders(GameObject obj, out Bounds bounds)
    {
        ArgumentNullException.ThrowIfNull(obj);
        bounds = default;
        var found = false;
        if (obj.ActiveInHierarchy) EncapsulateSolidColliders(obj, ref bounds, ref found);
        return found;
    }

    /// <summary>The union of the world bounds of every renderer of an active tree; a zero box when there is none.</summary>
    public static Bounds Renderers(GameObject? obj)
    {
        var bounds = default(Bounds);
        if (obj is null || !obj.ActiveInHierarchy) return bounds;
        var found = false;
        EncapsulateRenderers(obj, ref bounds, ref found);
        return bounds;
    }

    /// <summary>
    /// The union of the colliders under <paramref name="root"/> (enabled, not triggers), each world box turned
    /// back into the root's local space; false with zero bounds when there is none.
    /// </summary>
    public static bool TryGetLocalColliders(GameObject? root, out Bounds localBounds)
    {
        localBounds = default;
        if (root is null) return false;
        var found = false;
        foreach (var collider in root.GetComponentsInChildren<Collider>())
        {
            if (!collider.Enabled || collider.IsTrigger) continue;
            var local = WorldToLocal(root.Transform, collider.Bounds);
            if (found) localBounds.Encapsulate(local);
            else localBounds = local;
            found = true;
        }
        return found;
    }

    /// <summary>The smallest box in <paramref name="root"/>'s local space holding the eight corners of a world box.</summary>
    public static Bounds WorldToLocal(Transform root, Bounds worldBounds)
    {
        ArgumentNullException.ThrowIfNull(root);
        return FloorGeometry.WorldToLocal(worldBounds, root.InverseTransformPoint);
    }

    /// <summary>The shared meshes of the object and below combined, in mesh space; false when there is none.</summary>
    public static bool TryGetSharedMeshes(GameObject obj, out Bounds bounds)
    {
        ArgumentNullException.ThrowIfNull(obj);
        bounds = default;
        var found = false;
        foreach (var filter in obj.GetComponentsInChildren<MeshFilter>())
        {
            if (filter.SharedMesh is not { } mesh) continue;
            if (found) bounds.Encapsulate(mesh.Bounds);
            else bounds = mesh.Bounds;
            found = true;
        }
        return found;
    }

    /// <summary>Whether any enabled, non-trigger collider of the object or its active descendants touches <paramref name="test"/> (inclusive, all axes).</summary>
    public static bool AnySolidColliderIntersects(GameObject obj, Bounds test)
    {
        ArgumentNullException.ThrowIfNull(obj);
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is Collider { IsDestroyed: false, Enabled: true, IsTrigger: false } collider && test.Intersects(collider.Bounds))
                return true;
        }
        var transform = obj.Transform;
        for (var i = 0; i < transform.ChildCount; i++)
        {
            var child = transform.GetChild(i).GameObject;
            if (child.ActiveSelf && AnySolidColliderIntersects(child, test)) return true;
        }
        return false;
    }

    /// <summary>The collider on the object itself, else the first one below it.</summary>
    public static Collider? FirstCollider(GameObject obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        return obj.GetComponent<Collider>() ?? obj.GetComponentInChildren<Collider>();
    }

    private static void EncapsulateSolidColliders(GameObject obj, ref Bounds bounds, ref bool found)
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
            if (child.ActiveSelf) EncapsulateSolidColliders(child, ref bounds, ref found);
        }
    }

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
}
