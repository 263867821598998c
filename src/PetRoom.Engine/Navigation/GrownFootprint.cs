using System.Numerics;

namespace PetRoom.Engine;

/// <summary>
/// An obstacle's footprint widened by the agent radius, made directly: a capsule's is one circle, a box's is its
/// outline with a round arc at each corner. Arcs get just the points that keep them within the tolerance of the
/// true curve (all on it), so a capsule costs one ring instead of a polygon rounded again at every corner.
/// </summary>
internal static class GrownFootprint
{
    /// <summary>Fewest sides of a circle, however small.</summary>
    private const int MinCircleSides = 8;

    /// <summary>
    /// Most sides of a circle, however large (within 5 mm up to a radius of about 80 m): a host may scale a piece to
    /// any size, and a tolerance kept at any radius would ask for billions of points.
    /// </summary>
    internal const int MaxCircleSides = 256;

    /// <summary>The grown outline, counter-clockwise on x, z, into <paramref name="into"/>; empty when the footprint has no area.</summary>
    public static void Outline(in ObstacleBox box, float radius, float tolerance, List<Vector2> into)
    {
        into.Clear();
        radius = MathF.Max(0f, radius);
        if (box.Shape == NavMeshObstacleShape.Capsule)
        {
            var r = box.HalfSize.X + radius;
            if (!(r > 0f) || !float.IsFinite(r)) return;
            var sides = (int)Math.Clamp(Math.Ceiling(2d * Math.PI / Step(r, tolerance)), MinCircleSides, MaxCircleSides);
            for (var i = 0; i < sides; i++)
            {
                var a = 2f * MathF.PI * i / sides;
                into.Add(new Vector2(box.Center.X + (r * MathF.Cos(a)), box.Center.Z + (r * MathF.Sin(a))));
            }
            return;
        }

        var hull = new List<Vector2>(8);
        box.Footprint(hull);
        if (hull.Count < 3 || radius == 0f)
        {
            if (hull.Count >= 3) into.AddRange(hull);
            return;
        }
        var step = (float)Step(radius, tolerance);
        for (var i = 0; i < hull.Count; i++)
        {
            Vector2 previous = hull[(i + hull.Count - 1) % hull.Count], corner = hull[i], next = hull[(i + 1) % hull.Count];
            // Outward normals of the edges into and out of the corner (counter-clockwise: the outside is on the right).
            var from = MathF.Atan2(-(corner.X - previous.X), corner.Y - previous.Y);
            var to = MathF.Atan2(-(next.X - corner.X), next.Y - corner.Y);
            var sweep = to - from;
            while (sweep < 0f) sweep += 2f * MathF.PI;
            var steps = (int)Math.Clamp(Math.Ceiling(sweep / step), 1, MaxCircleSides);
            for (var k = 0; k <= steps; k++)
            {
                var a = from + (sweep * k / steps);
                into.Add(corner + (radius * new Vector2(MathF.Cos(a), MathF.Sin(a))));
            }
        }
    }

    /// <summary>The largest angle between arc points that keeps the chord within <paramref name="tolerance"/> of a circle of radius <paramref name="r"/>.</summary>
    private static double Step(float r, float tolerance)
        => tolerance >= r ? Math.PI / 2d : 2d * Math.Acos(1d - ((double)tolerance / r));
}
