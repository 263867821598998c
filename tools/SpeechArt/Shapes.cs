using System.Numerics;

namespace PetRoom.Tools.SpeechArt;

/// <summary>
/// Distance-field shapes and how to combine them. The distances are exact or close enough near the edge,
/// which is all the one-pixel anti-aliasing of <see cref="Canvas"/> needs.
/// </summary>
internal static class Shapes
{
    public static Shape Circle(Vector2 centre, float radius) => p => Vector2.Distance(p, centre) - radius;

    /// <summary>An axis-aligned ellipse; the usual first-order estimate of the distance, good near the edge.</summary>
    public static Shape Ellipse(Vector2 centre, Vector2 radii) => p =>
    {
        var q = Vector2.Abs(p - centre);
        var k0 = (q / radii).Length();
        var k1 = (q / (radii * radii)).Length();
        return k1 < 1e-6f ? -MathF.Min(radii.X, radii.Y) : k0 * (k0 - 1f) / k1;
    };

    public static Shape RoundedBox(Vector2 centre, Vector2 halfSize, float radius) => p =>
    {
        var q = Vector2.Abs(p - centre) - halfSize + new Vector2(radius);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - radius;
    };

    /// <summary>A closed polygon (any winding, no self-crossing).</summary>
    public static Shape Polygon(params Vector2[] v) => p =>
    {
        var d = Vector2.DistanceSquared(p, v[0]);
        var inside = false;
        for (int i = 0, j = v.Length - 1; i < v.Length; j = i, i++)
        {
            d = MathF.Min(d, SegmentDistanceSquared(p, v[j], v[i]));
            if ((v[i].Y > p.Y) != (v[j].Y > p.Y) && p.X < ((v[j].X - v[i].X) * (p.Y - v[i].Y) / (v[j].Y - v[i].Y)) + v[i].X)
                inside = !inside;
        }
        return inside ? -MathF.Sqrt(d) : MathF.Sqrt(d);
    };

    /// <summary>A line of the given width along a quadratic curve, with round ends.</summary>
    public static Shape Curve(Vector2 from, Vector2 control, Vector2 to, float width) => Polyline(Quadratic(from, control, to, 24), width);

    /// <summary><paramref name="steps"/> + 1 evenly spaced points along a quadratic curve, ends included.</summary>
    public static Vector2[] Quadratic(Vector2 from, Vector2 control, Vector2 to, int steps)
    {
        var points = new Vector2[steps + 1];
        for (var i = 0; i <= steps; i++)
        {
            var t = (float)i / steps;
            points[i] = ((1 - t) * (1 - t) * from) + (2 * (1 - t) * t * control) + (t * t * to);
        }
        return points;
    }

    public static Shape Polyline(Vector2[] points, float width) => p =>
    {
        var d = float.MaxValue;
        for (var i = 1; i < points.Length; i++) d = MathF.Min(d, SegmentDistanceSquared(p, points[i - 1], points[i]));
        return MathF.Sqrt(d) - (width / 2f);
    };

    public static Shape Union(Shape a, Shape b) => p => MathF.Min(a(p), b(p));

    /// <summary>A union with a rounded fillet of about <paramref name="k"/> pixels where the two meet.</summary>
    public static Shape SmoothUnion(Shape a, Shape b, float k) => p =>
    {
        float da = a(p), db = b(p);
        var h = Math.Clamp(0.5f + (0.5f * (db - da) / k), 0f, 1f);
        return float.Lerp(db, da, h) - (k * h * (1f - h));
    };

    public static Shape Intersect(Shape a, Shape b) => p => MathF.Max(a(p), b(p));

    /// <summary>The shape grown by <paramref name="amount"/> pixels (shrunk when negative), corners rounding as it grows.</summary>
    public static Shape Grow(Shape a, float amount) => p => a(p) - amount;

    /// <summary>The inner rim of a shape: the part within <paramref name="width"/> pixels of its edge.</summary>
    public static Shape InnerRim(Shape a, float width) => p =>
    {
        var d = a(p);
        return MathF.Max(d, -d - width);
    };

    private static float SegmentDistanceSquared(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        var t = Math.Clamp(Vector2.Dot(p - a, ab) / MathF.Max(ab.LengthSquared(), 1e-9f), 0f, 1f);
        return Vector2.DistanceSquared(p, a + (ab * t));
    }
}
