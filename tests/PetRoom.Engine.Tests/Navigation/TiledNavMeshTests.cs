/*
 * Compares navigation meshes made of tiles with the same floor built as one piece, and checks
 * which tiles a builder carves again when an obstacle changes. Each build follows one order:
 * Begin, AddSurface, any AddObstacle calls, then Build. Reusing a builder keeps the work of its
 * previous build, which TilesRebuilt makes visible, while a new builder starts from nothing. The
 * meshes are compared by area, outline length, component count, nearest points and paths, because
 * their triangles differ.
 */
using System.Numerics;
using Clipper2Lib;

namespace PetRoom.Engine.Tests;

/// <summary>The mesh built tile by tile against the same room built as one piece, without a world.</summary>
public class TiledNavMeshTests
{
    private const float Radius = 0.5f;

    [Theory]
    [InlineData(1, 8)]
    [InlineData(2, 25)]
    [InlineData(3, 60)]
    [InlineData(4, 120)]
    [InlineData(5, 15)]
    public void A_tiled_mesh_is_the_whole_floor_mesh_cut_along_the_tile_edges(int seed, int pieces)
    {
        // One generator feeds the room first and the query points after it, so changing how
        // RandomRoom draws also moves the points.
        var random = new Random(seed);
        var obstacles = RandomRoom(random, pieces);
        // An infinite tile size puts the whole floor in one tile, which serves as the reference.
        var whole = Build(new NavMeshBuilder(float.PositiveInfinity), obstacles);
        var tiled = Build(new NavMeshBuilder(), obstacles);

        Assert.Equal(Area(whole), Area(tiled), 1e-4);
        Assert.Equal(whole.ComponentCount, tiled.ComponentCount);
        // Tile seams are linked, not boundary: the outline is as long as the whole mesh's.
        Assert.Equal(BoundaryLength(whole), BoundaryLength(tiled), 1e-3);
        for (var i = 0; i < 40; i++)
        {
            // Off the floor and above it too: the tiles skipped as far must not hide the nearest point.
            var p = RandomPoint(random) * 1.3f + new Vector3(0f, Uniform(random, 0f, 0.6f), 0f);
            Assert.Equal(whole.TryNearest(p, 1f, out var wholePoint, out _), tiled.TryNearest(p, 1f, out var tiledPoint, out _));
            // Distances are compared instead of points, since two places on the mesh can be
            // equally near.
            Assert.Equal(Vector3.Distance(p, wholePoint), Vector3.Distance(p, tiledPoint), 1e-4);
        }
        var (wholePath, tiledPath) = (new NavMeshPath(), new NavMeshPath());
        for (var i = 0; i < 40; i++)
        {
            Vector3 from = RandomPoint(random), to = RandomPoint(random);
            // Both the return value and the status must agree, so unreachable and partial results
            // are compared too; only complete paths go on to the length check.
            Assert.Equal(whole.CalculatePath(from, to, wholePath), tiled.CalculatePath(from, to, tiledPath));
            Assert.Equal(wholePath.Status, tiledPath.Status);
            if (wholePath.Status != NavMeshPathStatus.PathComplete) continue;
            // The two meshes have different triangles, so a path may take a slightly different
            // way. The tiled path may be 5 % plus 1 mm longer; a shorter one also passes.
            Assert.True(Length(tiledPath) <= (Length(wholePath) * 1.05f) + 1e-3f, $"{from} -> {to}: {Length(tiledPath)} against {Length(wholePath)}");
        }
    }

    [Fact]
    public void Moving_one_obstacle_carves_only_the_tiles_its_old_and_new_footprints_reach()
    {
        var obstacles = RandomRoom(new Random(7), 40);
        var builder = new NavMeshBuilder();
        Build(builder, obstacles);
        // The first build has nothing to reuse, so each tile counts as rebuilt.
        Assert.Equal(builder.TileCount, builder.TilesRebuilt);

        // A 0.4 m box grown by 0.5 m is 1.4 m across: from (0.3, 0.3) to (0.6, 0.3) its bounds reach tiles -1..1 on x, -1..1 on z.
        obstacles.Add(Box(0.3f, 0.3f, 0.4f, 0.4f, 0f));
        Build(builder, obstacles);
        Assert.InRange(builder.TilesRebuilt, 1, 9);
        obstacles[^1] = Box(0.6f, 0.3f, 0.4f, 0.4f, 0f);
        var moved = Build(builder, obstacles);
        // Tiles under the old place must be carved again to give the floor back, and those under
        // the new place to take it away.
        Assert.Equal(9, builder.TilesRebuilt);

        Build(builder, obstacles);
        // The same input again must leave the tiles alone.
        Assert.Equal(0, builder.TilesRebuilt);
        var fresh = Build(new NavMeshBuilder(), obstacles);
        // Reused tiles must add up to the same floor as a build from scratch.
        Assert.Equal(Area(fresh), Area(moved), 1e-9);
    }

    [Theory]
    [InlineData(0f, 0f, 2.2f, -1.7f)] // from a tile corner
    [InlineData(0f, 0.5f, 2.2f, -1.7f)] // from a tile edge
    [InlineData(-2.2f, 1f, 2.2f, 1f)] // along a tile edge
    [InlineData(-1.3f, -2f, 1f, 1f)] // to a tile corner
    public void A_path_in_the_open_goes_straight_across_tile_edges_and_corners(float x0, float z0, float x1, float z1)
    {
        // The 5 x 5 m square goes in as walkable floor directly, so it reaches 2.5 m each way and
        // holds all the end points.
        var open = new Paths64 { Square(0f, 0f, 5f, 5f) };
        var builder = new NavMeshBuilder();
        builder.Begin();
        builder.AddSurface(new NavMeshBakeData([new WalkableLayer(0f, open)], Radius, 2f));
        var mesh = builder.Build();
        var path = new NavMeshPath();

        Assert.True(mesh.CalculatePath(new Vector3(x0, 0f, z0), new Vector3(x1, 0f, z1), path));

        Assert.Equal(NavMeshPathStatus.PathComplete, path.Status);
        // Exact equality: an extra corner where the path crosses a tile edge would fail, even if
        // it lay on the straight line.
        Assert.Equal([new Vector3(x0, 0f, z0), new Vector3(x1, 0f, z1)], path.Corners);
    }

    [Fact]
    public void A_large_floor_gets_larger_tiles_rather_than_too_many()
    {
        var field = new Paths64 { Square(0f, 0f, 400f, 400f) };
        var builder = new NavMeshBuilder();
        builder.Begin();
        builder.AddSurface(new NavMeshBakeData([new WalkableLayer(0f, field)], Radius, 2f));
        builder.AddObstacle(Box(10.2f, -3.7f, 1f, 1f, 20f));

        var mesh = builder.Build();

        // At 4096 tiles, the 160000 m² field needs about 39 m² per tile, or 6.25 m a side.
        Assert.InRange(builder.TileCount, 1, 4096);
        // The 1 x 1 m box grown by 0.5 m takes away 1 for itself, 2 for the strips along its four
        // sides and 0.785 for the four quarter circles, about 3.785 m². The 20 degree turn does
        // not change that. The tolerance leaves room for arcs made of short straight pieces.
        Assert.Equal((400d * 400d) - (1d + (2 * 0.5 * 2d) + (Math.PI * 0.25)), Area(mesh), 2e-2);
        Assert.Equal(1, mesh.ComponentCount);
    }

    private static NavMeshData Build(NavMeshBuilder builder, List<ObstacleBox> obstacles)
    {
        builder.Begin();
        builder.AddSurface(Floor);
        foreach (var o in obstacles) builder.AddObstacle(o);
        return builder.Build();
    }

    // A 6 x 6 m room with an inner wall stub, shrunk by the radius as a bake leaves it.
    private static readonly NavMeshBakeData Floor = MakeFloor();

    /// <summary>
    /// The stub spans x 1.15 to 1.25 and z 0 to 3, so it joins the wall at z = 3. After shrinking
    /// by 0.5 m, the two sides connect only below z = -0.5.
    /// </summary>
    private static NavMeshBakeData MakeFloor()
    {
        var room = new Paths64 { Square(0f, 0f, 6f, 6f) };
        var walls = new Paths64 { Square(1.2f, 1.5f, 0.1f, 3f) };
        var walkable = Clipper.InflatePaths(Clipper.Difference(room, walls, FillRule.NonZero), -ClipperScale.ToGrid(Radius),
            JoinType.Round, EndType.Polygon, 2d, ClipperScale.ToGrid(NavMeshBaker.ArcTolerance));
        return new NavMeshBakeData([new WalkableLayer(0f, walkable)], Radius, 2f);
    }

    /// <summary>
    /// Centre and full size in metres, corners counter-clockwise.
    /// </summary>
    private static Path64 Square(float x, float z, float width, float depth)
    {
        var points = new List<Vector2>
        {
            new(x - (width / 2), z - (depth / 2)), new(x + (width / 2), z - (depth / 2)),
            new(x + (width / 2), z + (depth / 2)), new(x - (width / 2), z + (depth / 2)),
        };
        return ClipperScale.ToPath(points);
    }

    /// <summary>
    /// About one obstacle in four is a capsule. Centres fall anywhere in the room, so pieces may
    /// overlap each other or reach through the walls.
    /// </summary>
    private static List<ObstacleBox> RandomRoom(Random random, int pieces)
    {
        var obstacles = new List<ObstacleBox>();
        for (var i = 0; i < pieces; i++)
        {
            float x = Uniform(random, -3f, 3f), z = Uniform(random, -3f, 3f);
            obstacles.Add(random.Next(4) == 0
                ? new ObstacleBox(NavMeshObstacleShape.Capsule, new Vector3(x, 0.4f, z), Quaternion.Identity, new Vector3(Uniform(random, 0.05f, 0.5f), 0.4f, 0f))
                : Box(x, z, Uniform(random, 0.1f, 1.5f), Uniform(random, 0.1f, 1f), Uniform(random, 0f, 180f)));
        }
        return obstacles;
    }

    /// <summary>
    /// Takes full width and depth in metres and yaw in degrees, and passes on half sizes and
    /// radians. A centre at 0.4 with half height 0.4 stands the box on the floor at y = 0.
    /// </summary>
    private static ObstacleBox Box(float x, float z, float width, float depth, float yaw)
        => new(NavMeshObstacleShape.Box, new Vector3(x, 0.4f, z), Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * MathF.PI / 180f), new Vector3(width / 2, 0.4f, depth / 2));

    /// <summary>
    /// Reaches 0.1 m past the shrunk floor, which ends at 2.5, so some points start just off the
    /// mesh.
    /// </summary>
    private static Vector3 RandomPoint(Random random) => new(Uniform(random, -2.6f, 2.6f), 0f, Uniform(random, -2.6f, 2.6f));

    private static float Uniform(Random random, float min, float max) => min + ((max - min) * random.NextSingle());

    /// <summary>
    /// Adds signed areas, so a triangle wound the other way lowers the total and shows up as a
    /// difference.
    /// </summary>
    private static double Area(NavMeshData mesh)
    {
        var sum = 0d;
        for (var t = 0; t < mesh.TriangleCount; t++)
        {
            Vector2 a = mesh.Flat(t, 0), b = mesh.Flat(t, 1), c = mesh.Flat(t, 2);
            sum += (((double)b.X - a.X) * ((double)c.Y - a.Y)) - (((double)b.Y - a.Y) * ((double)c.X - a.X));
        }
        return sum / 2d;
    }

    private static double BoundaryLength(NavMeshData mesh)
    {
        var sum = 0d;
        // Edge k runs from corner k to the next, and a negative neighbour marks it as boundary. A
        // 1 m seam left unlinked would add 2 m, once from each side.
        for (var t = 0; t < mesh.TriangleCount; t++)
            for (var k = 0; k < 3; k++)
                if (mesh.Neighbour(t, k) < 0) sum += Vector2.Distance(mesh.Flat(t, k), mesh.Flat(t, (k + 1) % 3));
        return sum;
    }

    /// <summary>
    /// A path with fewer than two corners has length 0.
    /// </summary>
    private static float Length(NavMeshPath path)
    {
        var corners = path.Corners;
        var sum = 0f;
        for (var i = 0; i + 1 < corners.Length; i++) sum += Vector3.Distance(corners[i], corners[i + 1]);
        return sum;
    }
}
