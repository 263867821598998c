/*
 * Checks GrownFootprint.Outline, which writes the outline of an obstacle widened by a radius into
 * a list of 2D points. The expected areas come from closed formulas, and the outline's own area
 * from its points, so shape, winding and accuracy are tested without comparing single vertices.
 * Capsules are also checked for how many points they get, since that number must follow the
 * tolerance at ordinary sizes and stay bounded at huge ones.
 */
using System.Numerics;

namespace PetRoom.Engine.Tests;

public class GrownFootprintTests
{
    private const float Tolerance = 0.005f;

    /// <summary>
    /// The vectors are half extents, so the sofa is 2 x 0.9 m: 1.8 + 2.9 + 0.785 = 5.485. Turning
    /// it leaves the area as it is.
    /// </summary>
    public static TheoryData<string, NavMeshObstacleShape, Vector3, float, float, double> Shapes => new()
    {
        // Box w x d grown by r: w d + 2 r (w + d) + pi r^2; capsule of radius c: pi (c + r)^2.
        { "sofa", NavMeshObstacleShape.Box, new Vector3(1f, 0.4f, 0.45f), 0f, 0.5f, (2 * 0.9) + (2 * 0.5 * 2.9) + (Math.PI * 0.25) },
        { "sofa turned 30", NavMeshObstacleShape.Box, new Vector3(1f, 0.4f, 0.45f), 30f, 0.5f, (2 * 0.9) + (2 * 0.5 * 2.9) + (Math.PI * 0.25) },
        { "sofa, no radius", NavMeshObstacleShape.Box, new Vector3(1f, 0.4f, 0.45f), 0f, 0f, 2 * 0.9 },
        { "round table", NavMeshObstacleShape.Capsule, new Vector3(0.8f, 0.4f, 0.8f), 0f, 0.5f, Math.PI * 1.3 * 1.3 },
        { "thin post", NavMeshObstacleShape.Capsule, new Vector3(0.025f, 0.4f, 0.025f), 0f, 0.1f, Math.PI * 0.125 * 0.125 },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void The_outline_stays_within_the_tolerance_inside_the_grown_shape(string name, NavMeshObstacleShape shape, Vector3 half, float yaw, float radius, double area)
    {
        var box = new ObstacleBox(shape, new Vector3(1f, 0.4f, -2f), Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * MathF.PI / 180f), half);
        var outline = new List<Vector2>();

        GrownFootprint.Outline(box, radius, Tolerance, outline);

        // Shoelace sum, twice the signed area and positive for counter-clockwise points; the
        // modulo closes the ring.
        var twice = 0d;
        for (var i = 0; i < outline.Count; i++)
        {
            Vector2 a = outline[i], b = outline[(i + 1) % outline.Count];
            twice += ((double)a.X * b.Y) - ((double)b.X * a.Y);
        }
        Assert.True(twice > 0, $"{name}: not counter-clockwise");
        // Points on the true outline, chords within the tolerance of it: the area falls short by at most the tolerance around.
        Assert.InRange(twice / 2d, area - (Tolerance * Perimeter(outline)), area + 1e-5);
    }

    [Fact]
    public void A_capsule_gets_one_ring_with_fewer_points_than_a_rounded_polygon()
    {
        var table = new ObstacleBox(NavMeshObstacleShape.Capsule, Vector3.Zero, Quaternion.Identity, new Vector3(0.8f, 0.4f, 0.8f));
        var outline = new List<Vector2>();

        GrownFootprint.Outline(table, 0.5f, Tolerance, outline);

        // 1.3 m with 5 mm chords: a point every 10 degrees; the 24-gon rounded again at each corner had 48.
        Assert.InRange(outline.Count, 30, 40);
        // The capsule stands at the origin, so a point's length is its distance from the centre:
        // 0.8 + 0.5.
        Assert.All(outline, p => Assert.Equal(1.3f, p.Length(), 4));
    }

    [Theory]
    [InlineData(1e4f)]
    [InlineData(2147483648f)]
    [InlineData(float.MaxValue / 4)]
    public void A_capsule_scaled_to_any_size_gets_a_bounded_ring_on_its_circle(float half)
    {
        // The points needed for a fixed tolerance grow with the square root of the radius, to some
        // 3100 at 1e4 m, so a cap has to take over.
        var huge = new ObstacleBox(NavMeshObstacleShape.Capsule, Vector3.Zero, Quaternion.Identity, new Vector3(half, 0.4f, half));
        var outline = new List<Vector2>();

        GrownFootprint.Outline(huge, 0.5f, Tolerance, outline);

        Assert.InRange(outline.Count, 8, GrownFootprint.MaxCircleSides);
        // Squared in double because the largest size would overflow a float, and compared as a
        // ratio because rounding errors grow with the size.
        Assert.All(outline, p => Assert.Equal(1d, Math.Sqrt(((double)p.X * p.X) + ((double)p.Y * p.Y)) / (half + 0.5d), 3));
    }

    private static double Perimeter(List<Vector2> outline)
    {
        var sum = 0d;
        for (var i = 0; i < outline.Count; i++) sum += Vector2.Distance(outline[i], outline[(i + 1) % outline.Count]);
        return sum;
    }
}
