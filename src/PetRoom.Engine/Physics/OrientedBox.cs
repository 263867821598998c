using System.Numerics;

namespace PetRoom.Engine;

/// <summary>A box with its own rotation, in world space: the shape of box colliders and of box overlap queries.</summary>
internal readonly struct OrientedBox
{
    public OrientedBox(Vector3 center, Quaternion rotation, Vector3 halfExtents)
    {
        Center = center;
        // A default (all-zero) quaternion from a caller means "not rotated".
        Rotation = rotation.LengthSquared() < 1E-12f ? Quaternion.Identity : Quaternion.Normalize(rotation);
        HalfExtents = Vector3.Abs(halfExtents);
        AxisX = Vector3.Transform(Vector3.UnitX, Rotation);
        AxisY = Vector3.Transform(Vector3.UnitY, Rotation);
        AxisZ = Vector3.Transform(Vector3.UnitZ, Rotation);
    }

    public Vector3 Center { get; }

    public Quaternion Rotation { get; }

    public Vector3 HalfExtents { get; }

    public Vector3 AxisX { get; }

    public Vector3 AxisY { get; }

    public Vector3 AxisZ { get; }

    /// <summary>World AABB: each world axis gets the box's half axes projected onto it.</summary>
    public Bounds Bounds
    {
        get
        {
            var extents = Vector3.Abs(AxisX * HalfExtents.X) + Vector3.Abs(AxisY * HalfExtents.Y) + Vector3.Abs(AxisZ * HalfExtents.Z);
            return new Bounds(Center, extents * 2f);
        }
    }

    public Vector3 ToLocal(Vector3 point) => Vector3.Transform(point - Center, Quaternion.Conjugate(Rotation));

    public Vector3 ToWorld(Vector3 local) => Center + Vector3.Transform(local, Rotation);

    /// <summary>The point of the box nearest to <paramref name="point"/>; the point itself when inside.</summary>
    public Vector3 ClosestPoint(Vector3 point) => ToWorld(Vector3.Clamp(ToLocal(point), -HalfExtents, HalfExtents));

    /// <summary>Slab test in the box's frame. A ray starting inside does not hit.</summary>
    public bool IntersectRay(Ray ray, out float distance, out Vector3 normal)
    {
        distance = 0f;
        normal = default;
        var inverse = Quaternion.Conjugate(Rotation);
        var o = Vector3.Transform(ray.Origin - Center, inverse);
        var d = Vector3.Transform(ray.Direction, inverse);
        var tEnter = float.NegativeInfinity;
        var tExit = float.PositiveInfinity;
        var enterAxis = -1;
        var enterSign = 0f;
        for (var axis = 0; axis < 3; axis++)
        {
            var h = HalfExtents[axis];
            if (MathF.Abs(d[axis]) < 1E-12f)
            {
                if (MathF.Abs(o[axis]) > h) return false;
                continue;
            }
            var t1 = (-h - o[axis]) / d[axis];
            var t2 = (h - o[axis]) / d[axis];
            var near = MathF.Min(t1, t2);
            var far = MathF.Max(t1, t2);
            if (near > tEnter)
            {
                tEnter = near;
                enterAxis = axis;
                enterSign = d[axis] > 0f ? -1f : 1f;
            }
            tExit = MathF.Min(tExit, far);
            if (tEnter > tExit) return false;
        }
        // Entry behind the origin means the ray starts inside (or the box is behind it).
        if (enterAxis < 0 || tEnter < 0f) return false;
        var localNormal = Vector3.Zero;
        localNormal[enterAxis] = enterSign;
        distance = tEnter;
        normal = Vector3.Transform(localNormal, Rotation);
        return true;
    }

    /// <summary>Separating-axis test: the face normals of both boxes and the nine edge cross products.</summary>
    public bool Overlaps(in OrientedBox other)
    {
        var t = other.Center - Center;
        Span<Vector3> a = [AxisX, AxisY, AxisZ];
        Span<Vector3> b = [other.AxisX, other.AxisY, other.AxisZ];
        for (var i = 0; i < 3; i++)
        {
            if (Separates(a[i], other, t) || Separates(b[i], other, t)) return false;
        }
        for (var i = 0; i < 3; i++)
        {
            for (var j = 0; j < 3; j++)
            {
                var axis = Vector3.Cross(a[i], b[j]);
                // Near-parallel edges give no new axis; the face axes already cover them.
                if (axis.LengthSquared() > 1E-10f && Separates(axis, other, t)) return false;
            }
        }
        return true;
    }

    /// <summary>
    /// Squared distance from the segment to the box (0 when they touch). The squared distance to a convex
    /// box is convex along the segment, so a golden-section search finds its minimum.
    /// </summary>
    public float SqrDistanceToSegment(Vector3 a, Vector3 b)
    {
        var la = ToLocal(a);
        var lb = ToLocal(b);
        var lo = 0f;
        var hi = 1f;
        const float InvPhi = 0.618034f;
        var x1 = hi - (InvPhi * (hi - lo));
        var x2 = lo + (InvPhi * (hi - lo));
        var f1 = LocalSqrDistance(Vector3.Lerp(la, lb, x1));
        var f2 = LocalSqrDistance(Vector3.Lerp(la, lb, x2));
        for (var i = 0; i < 40; i++)
        {
            if (f1 <= f2)
            {
                hi = x2;
                x2 = x1;
                f2 = f1;
                x1 = hi - (InvPhi * (hi - lo));
                f1 = LocalSqrDistance(Vector3.Lerp(la, lb, x1));
            }
            else
            {
                lo = x1;
                x1 = x2;
                f1 = f2;
                x2 = lo + (InvPhi * (hi - lo));
                f2 = LocalSqrDistance(Vector3.Lerp(la, lb, x2));
            }
        }
        return MathF.Min(MathF.Min(f1, f2), MathF.Min(LocalSqrDistance(la), LocalSqrDistance(lb)));
    }

    private float LocalSqrDistance(Vector3 local) => Vector3.DistanceSquared(local, Vector3.Clamp(local, -HalfExtents, HalfExtents));

    private bool Separates(Vector3 axis, in OrientedBox other, Vector3 offset)
        => MathF.Abs(Vector3.Dot(offset, axis)) > ProjectedRadius(axis) + other.ProjectedRadius(axis);

    private float ProjectedRadius(Vector3 axis)
        => (HalfExtents.X * MathF.Abs(Vector3.Dot(AxisX, axis)))
        + (HalfExtents.Y * MathF.Abs(Vector3.Dot(AxisY, axis)))
        + (HalfExtents.Z * MathF.Abs(Vector3.Dot(AxisZ, axis)));
}
