/*
 * Checks PolygonTriangulator on hand-written and pseudo-random outlines with holes, in
 * whole-number grid coordinates. Regions turns a shape name into outer boundaries with their
 * holes, some written out through P, others cut from a room by Clipper. One theory checks area,
 * winding and coverage; the other checks that edges shared by two triangles satisfy the Delaunay
 * rule. Both read the result as points plus a flat index list, three entries to a triangle. A name
 * added to Shapes needs a case in Regions, which throws on unknown names.
 */
using Clipper2Lib;

namespace PetRoom.Engine.Tests;

public class PolygonTriangulatorTests
{
    private const double Grid = ClipperScale.Factor;

    public static TheoryData<string> Shapes => new()
    {
        "comb",
        "L with holes by the inner corner",
        "spiral",
        "holes with the same rightmost x",
        "row of holes",
        "star with a star hole",
        "room carved by furniture",
        "room carved by overlapping turned furniture",
        "cut touching the boundary at a point",
        "cuts touching each other at corners",
        "cut splitting the room in two",
        "hole a fraction of a grid step across the boundary",
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Triangles_cover_the_polygon_exactly_once(string shape)
    {
        foreach (var (outer, holes) in Regions(shape))
        {
            var points = new List<Point64>();
            var triangles = new List<int>();

            var complete = new PolygonTriangulator().Triangulate(outer, holes, points, triangles);

            Assert.True(complete, $"{shape}: triangulation reported a gap");
            // Absolute areas keep the sum independent of winding, since the fixtures do not wind
            // their holes uniformly.
            var polygonArea = Math.Abs(Clipper.Area(outer)) - holes.Sum(h => Math.Abs(Clipper.Area(h)));
            var triangleArea = 0d;
            for (var t = 0; t < triangles.Count; t += 3)
            {
                // Twice the signed area, so zero means a degenerate triangle and a negative value
                // a clockwise one; both fail the next check.
                var twice = Cross(points[triangles[t]], points[triangles[t + 1]], points[triangles[t + 2]]);
                Assert.True(twice > 0, $"{shape}: triangle {t / 3} is not counter-clockwise");
                triangleArea += twice / 2d;
            }
            // Equal area alone would let an overlap make up for a gap, so the sampling below looks
            // at single points as well.
            Assert.Equal(polygonArea, triangleArea, polygonArea * 1e-3);
            AssertEachPointInOneTriangle(shape, outer, holes, points, triangles);
        }
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Flippable_edges_are_delaunay(string shape)
    {
        foreach (var (outer, holes) in Regions(shape))
        {
            var points = new List<Point64>();
            var triangles = new List<int>();
            new PolygonTriangulator().Triangulate(outer, holes, points, triangles);

            // Maps each directed edge to the offset of its triangle in the index list, not to a
            // triangle number. Neighbours with the same winding run along their shared edge in
            // opposite directions, so looking up (v, u) finds the triangle across from (u, v).
            var owner = new Dictionary<(int, int), int>();
            for (var t = 0; t < triangles.Count; t += 3)
                for (var k = 0; k < 3; k++) owner[(triangles[t + k], triangles[t + ((k + 1) % 3)])] = t;
            foreach (var ((u, v), t) in owner)
            {
                // No triangle on the other side means a polygon boundary edge, which cannot be
                // flipped.
                if (!owner.TryGetValue((v, u), out var other)) continue;
                // The corner of the neighbour that is not on the shared edge; p is the same for
                // this triangle.
                var q = triangles.Skip(other).Take(3).Single(i => i != u && i != v);
                var p = triangles.Skip(t).Take(3).Single(i => i != u && i != v);
                // A flip is only possible when the quad is convex; then q must not be inside p-u-v's circle.
                if (Cross(points[u], points[q], points[p]) <= 0 || Cross(points[q], points[v], points[p]) <= 0) continue;
                // Four corners on one circle, such as those of a rectangle, pass with either
                // diagonal because the test is strict.
                Assert.False(StrictlyInCircle(points[u], points[v], points[p], points[q]), $"{shape}: edge {u}-{v} is not Delaunay");
            }
        }
    }

    /// <summary>
    /// Lays a grid of roughly 61 by 59 sample points over the outline's bounds and counts, for
    /// each, the triangles that hold it. This locates overlaps and gaps that a matching total area
    /// could hide.
    /// </summary>
    private static void AssertEachPointInOneTriangle(string shape, Path64 outer, List<Path64> holes, List<Point64> points, List<int> triangles)
    {
        var bounds = Clipper.GetBounds(outer);
        // Odd steps so that sample points rarely sit on an edge; strict and inclusive counts cover that case.
        var stepX = Math.Max(1, (bounds.right - bounds.left) / 61) | 1;
        var stepY = Math.Max(1, (bounds.bottom - bounds.top) / 59) | 1;
        for (var x = bounds.left + (stepX / 3); x < bounds.right; x += stepX)
        {
            for (var y = bounds.top + (stepY / 3); y < bounds.bottom; y += stepY)
            {
                var p = new Point64(x, y);
                int strict = 0, inclusive = 0;
                for (var t = 0; t < triangles.Count; t += 3)
                {
                    Point64 a = points[triangles[t]], b = points[triangles[t + 1]], c = points[triangles[t + 2]];
                    long d1 = Cross(a, b, p), d2 = Cross(b, c, p), d3 = Cross(c, a, p);
                    // A point on an edge shared by two triangles counts 0 strict and 2 inclusive,
                    // so overlap is judged by the strict count and coverage by the inclusive one.
                    if (d1 > 0 && d2 > 0 && d3 > 0) strict++;
                    if (d1 >= 0 && d2 >= 0 && d3 >= 0) inclusive++;
                }
                Assert.True(strict <= 1, $"{shape}: triangles overlap at {p}");
                // Points exactly on an outline or hole edge are neither inside nor outside here,
                // so only the overlap check applies to them.
                var inside = Clipper.PointInPolygon(p, outer) == PointInPolygonResult.IsInside
                    && holes.All(h => Clipper.PointInPolygon(p, h) == PointInPolygonResult.IsOutside);
                var outside = Clipper.PointInPolygon(p, outer) == PointInPolygonResult.IsOutside
                    || holes.Any(h => Clipper.PointInPolygon(p, h) == PointInPolygonResult.IsInside);
                if (inside) Assert.True(inclusive >= 1, $"{shape}: {p} is inside but in no triangle");
                if (outside) Assert.True(inclusive == 0, $"{shape}: {p} is outside but in a triangle");
            }
        }
    }

    /// <summary>Outer boundaries with their holes, as polygon clipping hands them over.</summary>
    private static List<(Path64 Outer, List<Path64> Holes)> Regions(string shape)
    {
        switch (shape)
        {
            case "comb":
                return [(P(0, 0, 10, 0, 10, 1, 9, 1, 9, 6, 8, 6, 8, 1, 7, 1, 7, 6, 6, 6, 6, 1, 5, 1, 5, 6, 4, 6, 4, 1, 3, 1, 3, 6, 2, 6, 2, 1, 1, 1, 1, 6, 0, 6), [])];
            case "L with holes by the inner corner":
                // The first two holes run counter-clockwise and the third clockwise, so the result
                // must not depend on hole winding. The first two also sit close to the reflex
                // corner at (2, 2).
                return [(P(0, 0, 6, 0, 6, 2, 2, 2, 2, 6, 0, 6), [P(2.2, 1.9, 2.2, 1.2, 2.8, 1.2, 2.8, 1.9), P(1.9, 2.2, 1.9, 2.8, 1.2, 2.8, 1.2, 2.2), P(0.5, 0.5, 0.5, 1.5, 1.5, 1.5, 1.5, 0.5)])];
            case "spiral":
                return [(P(0, 0, 8, 0, 8, 8, 1, 8, 1, 2, 6, 2, 6, 6, 3, 6, 3, 4, 4, 4, 4, 5, 5, 5, 5, 3, 2, 3, 2, 7, 7, 7, 7, 1, 0, 1), [])];
            case "holes with the same rightmost x":
                // The right sides of all three holes lie at x = 4, so ordering holes by their
                // rightmost x gives ties.
                return [(P(0, 0, 6, 0, 6, 6, 0, 6), [P(2, 1, 2, 2, 4, 2, 4, 1), P(3, 3, 3, 4, 4, 4, 4, 3), P(1, 4.5, 1, 5, 4, 5, 4, 4.5)])];
            case "row of holes":
                return [(P(0, 0, 12, 0, 12, 3, 0, 3), [.. Enumerable.Range(0, 5).Select(i => P(1 + (2 * i), 1, 1 + (2 * i), 2, 2 + (2 * i), 2, 2 + (2 * i), 1))])];
            case "star with a star hole":
                // The hole reaches at most about 1.73 from the origin (1.5 plus its 0.22 offset),
                // while the outline comes no nearer than 2, so the two never meet.
                return [(Star(0, 0, 5, 2, 9), [Star(0.2, 0.1, 1.5, 0.8, 7)])];
            case "room carved by furniture":
                return Carved(12, turned: false);
            case "room carved by overlapping turned furniture":
                return Carved(15, turned: true);
            case "cut touching the boundary at a point":
                // The diamond meets the right wall only at (6, 3) and the triangle meets the
                // bottom wall only at (3, 0).
                return Cut([P(6, 3, 5, 4, 4, 3, 5, 2), P(3, 0, 3.5, 1, 2.5, 1)]);
            case "cuts touching each other at corners":
                // The cuts meet at (2, 2), (3, 2) and (3, 3), so one point can belong to two cut
                // outlines.
                return Cut([P(1, 1, 2, 1, 2, 2, 1, 2), P(2, 2, 3, 2, 3, 3, 2, 3), P(3, 1, 4, 1, 4, 2, 3, 2), P(2, 4, 3, 3, 4, 4, 3, 5)]);
            case "hole a fraction of a grid step across the boundary":
                // The slanted edge passes half a step above (3, 1.5): rounding in clipping leaves such near misses.
                return [(P(0, 0, 6, 3.0001, 6, 6, 0, 6), [P(3, 1.5, 3.2, 2.2, 2.6, 2.2)])];
            case "cut splitting the room in two":
                // The strip runs past both side walls, leaving two 6 x 2.9 rectangles, the lower
                // one with a square hole.
                return Cut([P(-1, 2.9, 7, 2.9, 7, 3.1, -1, 3.1), P(1, 1, 2, 1, 2, 2, 1, 2)]);
            default:
                throw new ArgumentException(shape, nameof(shape));
        }
    }

    /// <summary>A 6 x 6 m room minus widened furniture footprints: concave pieces with holes, like carving makes.</summary>
    private static List<(Path64 Outer, List<Path64> Holes)> Carved(int pieces, bool turned)
    {
        // A fixed seed per piece count gives the same room on each run. Turned pieces draw one
        // more number each, so adding or reordering draws changes the fixture.
        var random = new Random(7 + pieces);
        var cuts = new Paths64();
        for (var i = 0; i < pieces; i++)
        {
            double cx = random.NextDouble() * 6, cz = random.NextDouble() * 6;
            double w = 0.3 + random.NextDouble(), d = 0.3 + (random.NextDouble() * 0.8);
            var a = turned ? random.NextDouble() * Math.PI : 0d;
            var corners = new List<double>();
            // Corners go counter-clockwise before the turn, and a rotation keeps that order.
            foreach (var (sx, sz) in new[] { (-1, -1), (1, -1), (1, 1), (-1, 1) })
            {
                double lx = sx * w / 2, lz = sz * d / 2;
                corners.Add(cx + (lx * Math.Cos(a)) - (lz * Math.Sin(a)));
                corners.Add(cz + (lx * Math.Sin(a)) + (lz * Math.Cos(a)));
            }
            cuts.Add(P([.. corners]));
        }
        cuts = Clipper.InflatePaths(cuts, 0.3 * Grid, JoinType.Round, EndType.Polygon, 2, 0.005 * Grid);
        var regions = Cut(cuts);
        // Guards the fixture itself: a new seed or size that leaves no hole would quietly weaken
        // the tests that use it.
        Assert.True(regions.Sum(r => r.Holes.Count) > 0, "the fixture should make holes");
        return regions;
    }

    /// <summary>A 6 x 6 m room minus <paramref name="cuts"/>, split into outer boundaries with their holes.</summary>
    private static List<(Path64 Outer, List<Path64> Holes)> Cut(Paths64 cuts)
    {
        var tree = new PolyTree64();
        var clipper = new Clipper64();
        clipper.AddSubject(P(0, 0, 6, 0, 6, 6, 0, 6));
        clipper.AddClip(cuts);
        clipper.Execute(ClipType.Difference, FillRule.NonZero, tree);
        var regions = new List<(Path64, List<Path64>)>();
        Collect(tree);
        return regions;

        // The tree alternates between outer boundaries and holes. Floor enclosed by a hole is an
        // outer boundary again, so the recursion goes through the hole and lists that island as a
        // region of its own.
        void Collect(PolyPathBase node)
        {
            foreach (PolyPath64 outer in node)
            {
                var holes = new List<Path64>();
                foreach (PolyPath64 hole in outer)
                {
                    holes.Add(hole.Polygon!);
                    Collect(hole);
                }
                regions.Add((outer.Polygon!, holes));
            }
        }
    }

    private static Path64 Star(double cx, double cy, double outerRadius, double innerRadius, int points)
    {
        var coords = new List<double>();
        // Even steps take the outer radius and odd ones the inner, so a star with 9 points has 18
        // corners, 20 degrees apart.
        for (var i = 0; i < 2 * points; i++)
        {
            var r = i % 2 == 0 ? outerRadius : innerRadius;
            var a = Math.PI * i / points;
            coords.Add(cx + (r * Math.Cos(a)));
            coords.Add(cy + (r * Math.Sin(a)));
        }
        return P([.. coords]);
    }

    /// <summary>
    /// Takes x and y in turn, so the count must be even; each value is scaled to the grid and
    /// rounded to the nearest step.
    /// </summary>
    private static Path64 P(params double[] xy)
    {
        var path = new Path64();
        for (var i = 0; i < xy.Length; i += 2) path.Add(new Point64((long)Math.Round(xy[i] * Grid), (long)Math.Round(xy[i + 1] * Grid)));
        return path;
    }

    /// <summary>
    /// Positive when a, b, c turn counter-clockwise; the size is twice the triangle's area.
    /// </summary>
    private static long Cross(Point64 a, Point64 b, Point64 c) => ((b.X - a.X) * (c.Y - a.Y)) - ((b.Y - a.Y) * (c.X - a.X));

    /// <summary>
    /// Needs a, b, c counter-clockwise, or the sign flips. With (1, 0), (0, 1), (-1, 0), the centre
    /// (0, 0) gives 2 and counts as inside, while (0, -1) lies on the circle and gives 0. Int128 is
    /// used because the terms multiply four coordinate differences, which can outgrow a long.
    /// </summary>
    private static bool StrictlyInCircle(Point64 a, Point64 b, Point64 c, Point64 d)
    {
        Int128 adx = a.X - d.X, ady = a.Y - d.Y, bdx = b.X - d.X, bdy = b.Y - d.Y, cdx = c.X - d.X, cdy = c.Y - d.Y;
        var det = (((adx * adx) + (ady * ady)) * ((bdx * cdy) - (cdx * bdy)))
            - (((bdx * bdx) + (bdy * bdy)) * ((adx * cdy) - (cdx * ady)))
            + (((cdx * cdx) + (cdy * cdy)) * ((adx * bdy) - (bdx * ady)));
        return det > 0;
    }
}
