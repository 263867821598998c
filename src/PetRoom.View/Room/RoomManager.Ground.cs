using System.Numerics;
using PetRoom.Engine;

namespace PetRoom.View;

// The floor's height and how far a piece's pivot stands above its bottom, so floor pieces stand on the floor
// whatever height their record gives.
public sealed partial class RoomManager
{
    private const string FloorObjectName = "diban";
    private const float GroundPlacementTolerance = 0.001f;

    /// <summary>Top of the floor: the floor collider, else the highest "Ground" collider, else a floor-named object's collider, else 0.</summary>
    public float GetGroundTopY()
    {
        if (FindGroundFloorCollider() is { } floor) return floor.Bounds.Max.Y;
        var found = false;
        var top = float.NegativeInfinity;
        foreach (var ground in World.FindGameObjectsWithTag(Tags.Ground))
        {
            if (ground.GetComponent<Collider>() is not { } collider) continue;
            top = MathF.Max(top, collider.Bounds.Max.Y);
            found = true;
        }
        if (found) return top;
        foreach (var go in World.Objects)
        {
            if (!go.ActiveInHierarchy || go.IsDestroyed || !RoomObjectNames.IsFloorName(go.Name)) continue;
            if (go.GetComponent<Collider>() is { } collider) return collider.Bounds.Max.Y;
            Log.Warning($"[RoomManager] Floor-named object has no collider, skipped: {go.Name}");
        }
        Log.Warning("[RoomManager] No ground collider found; ground top defaults to 0");
        return 0f;
    }

    /// <summary>The widest collider of the active "diban", else the widest among the objects tagged "Ground".</summary>
    public Collider? FindGroundFloorCollider()
    {
        if (FindBestFloorCollider(World.Find(FloorObjectName)) is { } floor) return floor;
        Collider? best = null;
        var bestArea = float.NegativeInfinity;
        foreach (var ground in World.FindGameObjectsWithTag(Tags.Ground))
        {
            if (FindBestFloorCollider(ground) is not { } candidate) continue;
            var area = FloorGeometry.HorizontalArea(candidate.Bounds);
            if (area > bestArea)
            {
                best = candidate;
                bestArea = area;
            }
        }
        return best;
    }

    /// <summary>Among the enabled colliders of <paramref name="obj"/> and below, the one with the largest horizontal area; the first wins a tie.</summary>
    public static Collider? FindBestFloorCollider(GameObject? obj)
    {
        if (obj is null || !obj.ActiveInHierarchy) return null;
        Collider? best = null;
        var bestArea = float.NegativeInfinity;
        FindBestFloorColliderBelow(obj, ref best, ref bestArea);
        return best;
    }

    // Depth first over the active hierarchy, as GetComponentsInChildren would list them, without the list: every
    // placement test asks for the floor.
    private static void FindBestFloorColliderBelow(GameObject obj, ref Collider? best, ref float bestArea)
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
            if (child.ActiveSelf) FindBestFloorColliderBelow(child, ref best, ref bestArea);
        }
    }

    /// <summary>How far, in the object's local units, its pivot stands above its bottom.</summary>
    public static float GetPivotToBottomDistance(GameObject? obj)
    {
        if (obj is null) return 0f;
        var box = obj.GetComponent<BoxCollider>() ?? obj.GetComponentInChildren<BoxCollider>();
        if (box is not null) return (box.Size.Y * 0.5f) - box.Center.Y;
        // Mesh-space centre height minus bottom: half the combined height.
        if (TryGetMeshBounds(obj, out var meshBounds)) return meshBounds.Center.Y - meshBounds.Min.Y;
        var rendererBounds = GetRendererBounds(obj);
        if (rendererBounds.Size == Vector3.Zero)
        {
            Log.Warning($"[RoomManager] No collider, mesh or renderer bounds for {obj.Name}; pivot-to-bottom defaults to 0.5");
            return 0.5f;
        }
        var scaleY = obj.Transform.LossyScale.Y;
        if (scaleY == 0f) scaleY = 1f;
        return (obj.Transform.Position.Y - rendererBounds.Min.Y) / scaleY;
    }

    /// <summary>True when the piece's collider rests on the floor top (within 1 mm); warns otherwise.</summary>
    public bool ValidateGroundPlacement(GameObject? obj)
    {
        if (obj is null) return false;
        var collider = obj.GetComponent<Collider>() ?? obj.GetComponentInChildren<Collider>();
        if (collider is null) return false;
        var bottom = collider.Bounds.Min.Y;
        var groundTop = GetGroundTopY();
        if (MathF.Abs(bottom - groundTop) <= GroundPlacementTolerance) return true;
        Log.Warning($"[RoomManager] Furniture is not on the ground: {obj.Name}, bottom={bottom:F3}, groundTop={groundTop:F3}");
        return false;
    }

    /// <summary>Puts <paramref name="obj"/> and every object below it on <paramref name="layer"/>.</summary>
    public static void SetLayerRecursively(GameObject? obj, int layer)
    {
        if (obj is null) return;
        obj.Layer = layer;
        foreach (var child in obj.Transform.Children) SetLayerRecursively(child.GameObject, layer);
    }

    /// <summary>The shared meshes of the object and below combined, in mesh space.</summary>
    private static bool TryGetMeshBounds(GameObject obj, out Bounds bounds)
    {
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
}
