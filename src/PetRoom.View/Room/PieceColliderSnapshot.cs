using PetRoom.Engine;

namespace PetRoom.View;

/// <summary>
/// The solid collider boxes of the floor pieces, read once for a search whose hundreds of candidates each ask
/// which piece a clearance box touches while nothing moves. Answers as <see cref="FloorBlockers.PieceTouching"/>
/// over the pieces as they were when captured: the first listed piece with a touching collider.
/// </summary>
public sealed class PieceColliderSnapshot
{
    private readonly List<(GameObject Piece, Bounds Box)> _boxes = [];

    /// <summary>Reads the boxes of the pieces <see cref="FloorBlockers.PieceTouching"/> would test, in its order.</summary>
    public void Capture(IReadOnlyList<FurnitureInstance?> pieces)
    {
        ArgumentNullException.ThrowIfNull(pieces);
        _boxes.Clear();
        foreach (var instance in pieces)
        {
            if (instance?.gameObject is not { IsDestroyed: false } go) continue;
            if (RoomManager.IsWallMountedFurniture(instance) || RoomManager.IsRugFurniture(instance)) continue;
            var first = HierarchyBounds.FirstCollider(go);
            if (first is null || !first.Enabled || !go.ActiveInHierarchy) continue;
            AddSolidColliders(go, go);
        }
    }

    public void Clear() => _boxes.Clear();

    /// <summary>The first captured piece with a solid collider touching <paramref name="clearance"/> (inclusive, all axes); null when none does.</summary>
    public GameObject? PieceTouching(Bounds clearance)
    {
        foreach (var (piece, box) in _boxes)
            if (clearance.Intersects(box)) return piece;
        return null;
    }

    // The same walk as HierarchyBounds.AnySolidColliderIntersects: the object's colliders, then its active children's.
    private void AddSolidColliders(GameObject piece, GameObject obj)
    {
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is Collider { IsDestroyed: false, Enabled: true, IsTrigger: false } collider)
                _boxes.Add((piece, collider.Bounds));
        }
        var transform = obj.Transform;
        for (var i = 0; i < transform.ChildCount; i++)
        {
            var child = transform.GetChild(i).GameObject;
            if (child.ActiveSelf) AddSolidColliders(piece, child);
        }
    }
}
