using System.Numerics;

namespace PetRoom.Engine;

/// <summary>A box in the object's local space; rotated with the object, so queries treat it as an oriented box.</summary>
public sealed class BoxCollider : Collider
{
    [SerializeField] private Vector3 center;
    [SerializeField] private Vector3 size = Vector3.One;

    public Vector3 Center
    {
        get => center;
        set => center = value;
    }

    public Vector3 Size
    {
        get => size;
        set => size = value;
    }

    public override Bounds Bounds => WorldBox().Bounds;

    public override Vector3 ClosestPoint(Vector3 position) => WorldBox().ClosestPoint(position);

    internal override bool IntersectRay(Ray ray, out float distance, out Vector3 normal) => WorldBox().IntersectRay(ray, out distance, out normal);

    internal override bool Overlaps(in OrientedBox box) => WorldBox().Overlaps(box);

    private OrientedBox WorldBox() => new(ToWorldPoint(center), WorldRotation, size * WorldScale * 0.5f);
}
