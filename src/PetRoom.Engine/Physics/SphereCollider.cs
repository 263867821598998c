/*
 * Places a sphere from its local centre and radius in world space anew for each query, then leaves
 * ray and closest-point maths to ShapeMath; the box test compares squared distances here.
 */
using System.Numerics;

namespace PetRoom.Engine;

/// <summary>A sphere in the object's local space; its radius grows with the largest axis of the lossy scale.</summary>
public sealed class SphereCollider : Collider
{
    [SerializeField] private Vector3 center;
    [SerializeField] private float radius = 0.5f;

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

    public override Bounds Bounds => new(WorldCenter, new Vector3(WorldRadius * 2f));

    private Vector3 WorldCenter => ToWorldPoint(center);

    private float WorldRadius
    {
        get
        {
            var s = WorldScale;
            // A negative radius counts as 0; radius 0.5 at scale (1, 3, 2) gives 1.5.
            return MathF.Max(0f, radius) * MathF.Max(s.X, MathF.Max(s.Y, s.Z));
        }
    }

    public override Vector3 ClosestPoint(Vector3 position)
    {
        var c = WorldCenter;
        // Equal ends reduce the rounded segment to a sphere.
        return ShapeMath.ClosestPointOnRoundedSegment(c, c, WorldRadius, position);
    }

    internal override bool IntersectRay(Ray ray, out float distance, out Vector3 normal)
        => ShapeMath.RaySphere(ray, WorldCenter, WorldRadius, out distance, out normal);

    internal override bool Overlaps(in OrientedBox box)
    {
        var c = WorldCenter;
        var r = WorldRadius;
        // Equality counts, so a box that just touches overlaps.
        return Vector3.DistanceSquared(box.ClosestPoint(c), c) <= r * r;
    }
}
