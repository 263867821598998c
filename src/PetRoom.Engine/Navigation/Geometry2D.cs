using System.Numerics;

namespace PetRoom.Engine;

/// <summary>Plane geometry on the floor's (x, z) coordinates, as <see cref="Vector2"/> (X = x, Y = z).</summary>
internal static class Geometry2D
{
    /// <summary>Twice the signed area of a, b, c: positive when they turn counter-clockwise.</summary>
    public static float Cross(Vector2 a, Vector2 b, Vector2 c) => ((b.X - a.X) * (c.Y - a.Y)) - ((b.Y - a.Y) * (c.X - a.X));

    public static Vector2 ClosestOnSegment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        var len2 = ab.LengthSquared();
        if (len2 <= 0f) return a;
        var t = Math.Clamp(Vector2.Dot(p - a, ab) / len2, 0f, 1f);
        return a + (ab * t);
    }

    /// <summary>The point of the counter-clockwise triangle nearest to p (p itself when inside).</summary>
    public static Vector2 ClosestOnTriangle(Vector2 p, Vector2 a, Vector2 b, Vector2 c)
    {
        if (Cross(a, b, p) >= 0f && Cross(b, c, p) >= 0f && Cross(c, a, p) >= 0f) return p;
        var best = ClosestOnSegment(p, a, b);
        var bestD = Vector2.DistanceSquared(p, best);
        var q = ClosestOnSegment(p, b, c);
        var d = Vector2.DistanceSquared(p, q);
        if (d < bestD) { best = q; bestD = d; }
        q = ClosestOnSegment(p, c, a);
        d = Vector2.DistanceSquared(p, q);
        return d < bestD ? q : best;
    }

    /// <summary>Convex hull of a few points, counter-clockwise, without collinear points (monotone chain).</summary>
    public static void ConvexHull(Span<Vector2> points, List<Vector2> into)
    {
        into.Clear();
        // Insertion sort: the callers pass eight points at most.
        for (var i = 1; i < points.Length; i++)
        {
            var p = points[i];
            var j = i - 1;
            while (j >= 0 && (points[j].X > p.X || (points[j].X == p.X && points[j].Y > p.Y)))
            {
                points[j + 1] = points[j];
                j--;
            }
            points[j + 1] = p;
        }
        for (var pass = 0; pass < 2; pass++)
        {
            var start = into.Count;
            for (var k = 0; k < points.Length; k++)
            {
                var p = pass == 0 ? points[k] : points[points.Length - 1 - k];
                while (into.Count >= start + 2 && Cross(into[^2], into[^1], p) <= 1e-9f) into.RemoveAt(into.Count - 1);
                into.Add(p);
            }
            into.RemoveAt(into.Count - 1);
        }
    }
}
