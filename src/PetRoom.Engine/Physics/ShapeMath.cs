using System.Numerics;

namespace PetRoom.Engine;

/// <summary>Ray and distance helpers shared by the round shapes.</summary>
internal static class ShapeMath
{
    /// <summary>Entry of a ray into a sphere; a ray starting inside does not hit.</summary>
    public static bool RaySphere(Ray ray, Vector3 center, float radius, out float distance, out Vector3 normal)
    {
        distance = 0f;
        normal = default;
        if (radius <= 0f) return false;
        var m = ray.Origin - center;
        var b = Vector3.Dot(m, ray.Direction);
        var c = Vector3.Dot(m, m) - (radius * radius);
        if (c < 0f || b > 0f) return false;
        var disc = (b * b) - c;
        if (disc < 0f) return false;
        distance = MathF.Max(0f, -b - MathF.Sqrt(disc));
        normal = (ray.GetPoint(distance) - center) / radius;
        return true;
    }

    public static Vector3 ClosestPointOnSegment(Vector3 a, Vector3 b, Vector3 point)
    {
        var ab = b - a;
        var len2 = ab.LengthSquared();
        if (len2 < 1E-12f) return a;
        var t = Math.Clamp(Vector3.Dot(point - a, ab) / len2, 0f, 1f);
        return a + (ab * t);
    }

    /// <summary>The point of a rounded segment (sphere, capsule) nearest to <paramref name="point"/>; the point itself when inside.</summary>
    public static Vector3 ClosestPointOnRoundedSegment(Vector3 a, Vector3 b, float radius, Vector3 point)
    {
        var onAxis = ClosestPointOnSegment(a, b, point);
        var offset = point - onAxis;
        var len2 = offset.LengthSquared();
        if (len2 <= radius * radius) return point;
        return onAxis + (offset * (radius / MathF.Sqrt(len2)));
    }

    /// <summary>
    /// Entry of a ray into a capsule (segment a-b, radius r): the first of the two end spheres and the side
    /// wall between them. A ray starting inside does not hit.
    /// </summary>
    public static bool RayCapsule(Ray ray, Vector3 a, Vector3 b, float radius, out float distance, out Vector3 normal)
    {
        distance = 0f;
        normal = default;
        if (radius <= 0f) return false;
        if (Vector3.DistanceSquared(ray.Origin, ClosestPointOnSegment(a, b, ray.Origin)) < radius * radius) return false;
        var best = float.PositiveInfinity;
        if (RaySphere(ray, a, radius, out var t, out var n) && t < best) { best = t; normal = n; }
        if (RaySphere(ray, b, radius, out t, out n) && t < best) { best = t; normal = n; }
        var ab = b - a;
        var length = ab.Length();
        if (length > 1E-6f)
        {
            var u = ab / length;
            var m = ray.Origin - a;
            var dPerp = ray.Direction - (u * Vector3.Dot(ray.Direction, u));
            var mPerp = m - (u * Vector3.Dot(m, u));
            var qa = dPerp.LengthSquared();
            var qb = Vector3.Dot(mPerp, dPerp);
            var qc = mPerp.LengthSquared() - (radius * radius);
            var disc = (qb * qb) - (qa * qc);
            // Starting inside the infinite cylinder (qc < 0) means entry through an end, which the spheres cover.
            if (qa > 1E-12f && qc >= 0f && disc >= 0f)
            {
                t = (-qb - MathF.Sqrt(disc)) / qa;
                var along = Vector3.Dot(m + (ray.Direction * t), u);
                if (t >= 0f && t < best && along >= 0f && along <= length)
                {
                    best = t;
                    normal = (mPerp + (dPerp * t)) / radius;
                }
            }
        }
        if (float.IsPositiveInfinity(best)) return false;
        distance = best;
        normal = normal.SafeNormalize();
        return true;
    }
}
