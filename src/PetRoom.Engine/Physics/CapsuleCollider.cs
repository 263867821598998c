using System.Numerics;

namespace PetRoom.Engine;

/// <summary>
/// A capsule in the object's local space: a segment along one local axis (<see cref="Direction"/> 0/1/2 =
/// X/Y/Z) with hemispherical ends. <see cref="Height"/> is the full length, ends included; the radius scales
/// with the larger of the two other axes of the lossy scale, the height with the capsule's own axis.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    [SerializeField] private Vector3 center;
    [SerializeField] private float radius = 0.5f;
    [SerializeField] private float height = 2f;
    [SerializeField] private int direction = 1;

    public Vector3 Center
    {
        get => center;
        set => center = value;
    }

    public float Radius
    {
        get => radius;
        set => radius = value;
    }

    public float Height
    {
        get => height;
        set => height = value;
    }

    /// <summary>Local axis of the capsule: 0 = X, 1 = Y, 2 = Z. Data read from files with another value counts as Y.</summary>
    public int Direction
    {
        get => direction;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            ArgumentOutOfRangeException.ThrowIfGreaterThan(value, 2);
            direction = value;
        }
    }

    public override Bounds Bounds
    {
        get
        {
            WorldSegment(out var a, out var b, out var r);
            return Bounds.FromMinMax(Vector3.Min(a, b) - new Vector3(r), Vector3.Max(a, b) + new Vector3(r));
        }
    }

    public override Vector3 ClosestPoint(Vector3 position)
    {
        WorldSegment(out var a, out var b, out var r);
        return ShapeMath.ClosestPointOnRoundedSegment(a, b, r, position);
    }

    internal override bool IntersectRay(Ray ray, out float distance, out Vector3 normal)
    {
        WorldSegment(out var a, out var b, out var r);
        return ShapeMath.RayCapsule(ray, a, b, r, out distance, out normal);
    }

    internal override bool Overlaps(in OrientedBox box)
    {
        WorldSegment(out var a, out var b, out var r);
        return box.SqrDistanceToSegment(a, b) <= r * r;
    }

    /// <summary>World end points of the inner segment and the world radius.</summary>
    private void WorldSegment(out Vector3 a, out Vector3 b, out float worldRadius)
    {
        var s = WorldScale;
        var (axis, axisScale, radialScale) = direction switch
        {
            0 => (Vector3.UnitX, s.X, MathF.Max(s.Y, s.Z)),
            2 => (Vector3.UnitZ, s.Z, MathF.Max(s.X, s.Y)),
            _ => (Vector3.UnitY, s.Y, MathF.Max(s.X, s.Z)),
        };
        worldRadius = MathF.Max(0f, radius) * radialScale;
        var halfSegment = MathF.Max(0f, (MathF.Max(0f, height) * axisScale * 0.5f) - worldRadius);
        var c = ToWorldPoint(center);
        var offset = Vector3.Transform(axis, WorldRotation) * halfSegment;
        a = c - offset;
        b = c + offset;
    }
}
