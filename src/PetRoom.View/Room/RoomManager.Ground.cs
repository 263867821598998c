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
        foreach (var ground in World.FindGameObjectsWithTag(RoomTags.Ground))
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
        => BestFloorCollider.Below(World.Find(FloorObjectName)) ?? BestFloorCollider.Among(World.FindGameObjectsWithTag(RoomTags.Ground));

    /// <inheritdoc cref="BestFloorCollider.Below"/>
    public static Collider? FindBestFloorCollider(GameObject? obj) => BestFloorCollider.Below(obj);

    /// <summary>How far, in the object's local units, its pivot stands above its bottom (<see cref="PivotToBottom"/>).</summary>
    public static float GetPivotToBottomDistance(GameObject? obj)
    {
        var distance = PivotToBottom.Distance(obj, out var guessed);
        if (guessed) Log.Warning($"[RoomManager] No collider, mesh or renderer bounds for {obj!.Name}; pivot-to-bottom defaults to 0.5");
        return distance;
    }

    /// <summary>True when the piece's collider rests on the floor top (within 1 mm); warns otherwise.</summary>
    public bool ValidateGroundPlacement(GameObject? obj)
    {
        if (obj is null) return false;
        if (HierarchyBounds.FirstCollider(obj) is not { } collider) return false;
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
}
