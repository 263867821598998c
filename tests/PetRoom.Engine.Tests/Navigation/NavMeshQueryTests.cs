/*
 * Checks the static NavMesh queries: nearest point, path, closest edge, raycast and triangulation.
 * xUnit makes a new instance for each test case, so the constructor bakes a fresh floor every time
 * and Dispose ends its world. Tests that need something in the way call AddSofa, which cuts a hole
 * around the origin, and the expected numbers follow from the edges of floor and hole. Failure is
 * covered as well: points out of reach, masks without the walkable area, and coordinates that are
 * not finite.
 */
using System.Numerics;
using PetRoom.Testing;

namespace PetRoom.Engine.Tests;

/// <summary>Queries on a 6 x 6 m floor baked with radius 0.5 (walkable from -2.5 to 2.5 on x and z).</summary>
public sealed class NavMeshQueryTests : IDisposable
{
    /// <summary>
    /// Full size on x and z, used both to carve the sofa and to test path segments against it.
    /// </summary>
    private static readonly Vector2 SofaSize = new(2f, 0.9f);

    /// <summary>
    /// Field initialisers run before the constructor body, so the world exists when the floor is
    /// laid and baked.
    /// </summary>
    private readonly World _world = TestWorld.Create();

    public NavMeshQueryTests()
    {
        NavScene.Floor(6, 6);
        NavScene.Bake();
    }

    /// <summary>
    /// Distances are measured in 3D: from (2.8, 0.4, 2.8) to the corner it is the root of 0.09 +
    /// 0.16 + 0.09, or 0.583, just within 0.6. The sofa's hole ends at z = 0.45 + 0.5 = 0.95, so z
    /// = 0.9 is 0.05 away and z = 0.5 is 0.45 away, beyond its limit of 0.3.
    /// </summary>
    public static TheoryData<Vector3, float, bool, Vector3> Samples => new()
    {
        { new Vector3(-2, 0.3f, 2), 0.5f, true, new Vector3(-2, 0, 2) },
        { new Vector3(-2, 1f, 2), 0.5f, false, default },
        { new Vector3(3f, 0, 1), 0.6f, true, new Vector3(2.5f, 0, 1) },
        { new Vector3(3f, 0, 1), 0.4f, false, default },
        { new Vector3(2.8f, 0.4f, 2.8f), 0.6f, true, new Vector3(2.5f, 0, 2.5f) },
        { new Vector3(0, 0, 0.9f), 0.3f, true, new Vector3(0, 0, 0.95f) }, // inside the sofa's carved hole
        { new Vector3(0, 0, 0.5f), 0.3f, false, default },
    };

    [Theory]
    [MemberData(nameof(Samples))]
    public void SamplePosition_finds_the_nearest_mesh_point_within_the_distance(Vector3 source, float maxDistance, bool found, Vector3 expected)
    {
        AddSofa();

        Assert.Equal(found, NavMesh.SamplePosition(source, out var hit, maxDistance, NavMesh.AllAreas));
        Assert.Equal(found, hit.Hit);
        if (!found) return;
        PhysicsShapes.Near(expected, hit.Position, 1e-3f);
        Assert.Equal(Vector3.Distance(source, expected), hit.Distance, 3);
        Assert.Equal(Vector3.UnitY, hit.Normal);
    }

    [Theory]
    [InlineData(0f, -2f, 0f, 2f)]
    [InlineData(-2f, -1f, 2f, 1f)]
    [InlineData(-0.3f, 2f, 0.4f, -2.3f)]
    public void A_path_goes_around_a_sofa_with_its_corners_on_the_mesh(float x0, float z0, float x1, float z1)
    {
        AddSofa();
        var path = new NavMeshPath();
        Vector3 start = new(x0, 0, z0), end = new(x1, 0, z1);

        Assert.True(NavMesh.CalculatePath(start, end, NavMesh.AllAreas, path));

        Assert.Equal(NavMeshPathStatus.PathComplete, path.Status);
        var corners = path.Corners;
        PhysicsShapes.Near(start, corners[0]);
        PhysicsShapes.Near(end, corners[^1]);
        Assert.True(corners.Length > 2, "the straight line crosses the sofa, so the path must turn");
        Assert.All(corners, c => Assert.True(NavScene.OnMesh(c), $"corner {c} is off the mesh"));
        // Tested against the bare sofa, not its grown hole, because a tight path runs along the
        // edge of that hole.
        for (var i = 0; i + 1 < corners.Length; i++)
            Assert.False(NavScene.Crosses(corners[i], corners[i + 1], Vector2.Zero, SofaSize), $"segment {i} crosses the sofa");
        // String-pulled: no longer than going around the grown footprint's corners.
        Assert.True(Length(corners) < Vector3.Distance(start, end) + 3f);
    }

    [Fact]
    public void A_closed_wall_of_obstacles_gives_a_partial_path_until_one_is_removed()
    {
        // Six pieces with centres 1 m apart. Grown by 0.5, each reaches 0.9 to either side, so
        // neighbours overlap and the wall is closed.
        var wall = new List<NavMeshObstacle>();
        // 0.8 m pieces 0.2 m apart: far narrower gaps than the agent's 1 m width.
        for (var x = -2.5f; x <= 2.5f; x += 1f) wall.Add(NavScene.Obstacle(x, 0, new Vector3(0.8f, 1f, 0.4f)));
        _world.Step(1d / 60d);
        var path = new NavMeshPath();
        Vector3 start = new(0.5f, 0, -2), target = new(0.5f, 0, 2);

        // A partial path still counts as success; only the status tells it from a complete one.
        Assert.True(NavMesh.CalculatePath(start, target, NavMesh.AllAreas, path));

        Assert.Equal(NavMeshPathStatus.PathPartial, path.Status);
        // The nearest reachable point: straight ahead, at the wall's grown edge (0.2 + 0.5 from the centre line).
        PhysicsShapes.Near(new Vector3(0.5f, 0, -0.7f), path.Corners[^1], 1e-3f);

        // The fourth piece stands at x = 0.5, right between start and target. Its neighbours'
        // grown edges are at 0.4 and 0.6, which leaves a passage 0.2 m wide on the straight line.
        wall[3].Enabled = false;
        _world.Step(1d / 60d);
        Assert.True(NavMesh.CalculatePath(start, target, NavMesh.AllAreas, path));
        Assert.Equal(NavMeshPathStatus.PathComplete, path.Status);
        PhysicsShapes.Near(target, path.Corners[^1]);
    }

    [Theory]
    [InlineData(10f, 0f, 0f, false, NavMeshPathStatus.PathInvalid)] // start far off the mesh
    [InlineData(0f, 2.5f, 0f, false, NavMeshPathStatus.PathInvalid)] // start above the agent's reach
    [InlineData(0f, 0f, 10f, true, NavMeshPathStatus.PathPartial)] // target outside the room
    [InlineData(0f, 0f, 0f, true, NavMeshPathStatus.PathComplete)] // start and target the same point
    public void Path_status_tells_how_far_the_ends_are_from_the_mesh(float x, float y, float targetX, bool result, NavMeshPathStatus status)
    {
        var path = new NavMeshPath();

        Assert.Equal(result, NavMesh.CalculatePath(new Vector3(x, y, 0), new Vector3(targetX, 0, 0), NavMesh.AllAreas, path));

        Assert.Equal(status, path.Status);
        if (!result)
        {
            Assert.Empty(path.Corners);
            return;
        }
        // Two corners even when start and target are the same point.
        Assert.Equal(2, path.CornerCount);
        // A target at x = 10 is cut back to the edge at 2.5.
        PhysicsShapes.Near(new Vector3(Math.Min(targetX, 2.5f), 0, 0), path.Corners[^1]);
    }

    /// <summary>
    /// A normal points away from the edge into walkable ground: the hole's edge at z = -0.95 is
    /// 0.25 from z = -1.2 and gives -Z.
    /// </summary>
    public static TheoryData<Vector3, float, Vector3> Edges => new()
    {
        { new Vector3(2.1f, 0, 0), 0.4f, -Vector3.UnitX },
        { new Vector3(0.3f, 0.2f, -2.2f), 0.3f, Vector3.UnitZ },
        { new Vector3(0.5f, 0, -1.2f), 0.25f, -Vector3.UnitZ }, // the sofa's carved hole, seen from outside it
        { new Vector3(3f, 0, 0), 0f, -Vector3.UnitX }, // snapped onto the boundary first
    };

    [Theory]
    [MemberData(nameof(Edges))]
    public void FindClosestEdge_measures_from_the_mesh_point_and_points_into_the_mesh(Vector3 source, float distance, Vector3 normal)
    {
        AddSofa();

        Assert.True(NavMesh.FindClosestEdge(source, out var hit, NavMesh.AllAreas));

        Assert.True(hit.Hit);
        // Counted from the point snapped onto the mesh, so neither the height of 0.2 nor the 0.5 m
        // outside the floor adds to it.
        Assert.Equal(distance, hit.Distance, 3);
        PhysicsShapes.Near(normal, hit.Normal, 1e-3f);
        Assert.True(NavScene.OnMesh(hit.Position));
    }

    /// <summary>
    /// True means blocked. The sofa's hole starts at x = -1 - 0.5 = -1.5, and the floor ends at
    /// 2.5, so a line to 2.4 stays clear.
    /// </summary>
    [Theory]
    [InlineData(1.6f, 4f, true, 2.5f)]
    [InlineData(-2f, 2f, true, -1.5f)] // stopped by the sofa's hole
    [InlineData(1.6f, 2.4f, false, 2.4f)]
    public void Raycast_stops_where_the_line_leaves_the_mesh(float fromX, float toX, bool blocked, float endX)
    {
        AddSofa();

        Assert.Equal(blocked, NavMesh.Raycast(new Vector3(fromX, 0, 0), new Vector3(toX, 0, 0), out var hit, NavMesh.AllAreas));

        Assert.Equal(blocked, hit.Hit);
        PhysicsShapes.Near(new Vector3(endX, 0, 0), hit.Position, 1e-3f);
        // A clear line reports its whole length, a blocked one the way to where it stopped.
        Assert.Equal(MathF.Abs(endX - fromX), hit.Distance, 3);
    }

    [Fact]
    public void A_mask_without_the_walkable_area_finds_nothing()
    {
        var path = new NavMeshPath();

        // Walkable is area 0, so a mask needs bit 0 to include it; 1 << 3, 0 and 2 all lack it.
        Assert.False(NavMesh.SamplePosition(Vector3.Zero, out _, 1f, 1 << 3));
        Assert.False(NavMesh.CalculatePath(Vector3.Zero, Vector3.UnitX, 0, path));
        Assert.Equal(NavMeshPathStatus.PathInvalid, path.Status);
        Assert.False(NavMesh.FindClosestEdge(Vector3.Zero, out _, 2));
        Assert.Equal(0, NavMesh.GetAreaFromName("Walkable"));
    }

    [Theory]
    [InlineData(float.NaN, 0f)]
    [InlineData(0f, float.PositiveInfinity)]
    public void Points_that_are_not_finite_find_nothing(float sourceX, float targetX)
    {
        Vector3 source = new(sourceX, 0, 0), target = new(targetX, 0, 1);
        var path = new NavMeshPath();

        Assert.False(NavMesh.CalculatePath(source, target, NavMesh.AllAreas, path));
        Assert.Equal(NavMeshPathStatus.PathInvalid, path.Status);
        // Sampling is only given the source, so it still succeeds in the row where the target is
        // infinite.
        Assert.Equal(float.IsFinite(sourceX), NavMesh.SamplePosition(source, out _, 1f, NavMesh.AllAreas));
        // Raycast answers bad input with true, blocked at distance 0, where the other queries
        // return false.
        Assert.True(NavMesh.Raycast(source, target, out var hit, NavMesh.AllAreas));
        Assert.Equal(0f, hit.Distance);
    }

    [Fact]
    public void The_triangulation_has_walkable_triangles_facing_up()
    {
        AddSofa();

        var mesh = NavMesh.CalculateTriangulation();

        // One area entry for each triangle, that is for every three indices.
        Assert.Equal(mesh.Indices.Length / 3, mesh.Areas.Length);
        Assert.All(mesh.Areas, a => Assert.Equal(0, a));
        for (var i = 0; i < mesh.Indices.Length; i += 3)
            Assert.True(NavScene.TwiceArea(mesh.Vertices[mesh.Indices[i]], mesh.Vertices[mesh.Indices[i + 1]], mesh.Vertices[mesh.Indices[i + 2]]) < 0,
                "front faces wind clockwise seen from above");
    }

    [Fact]
    public void GetCornersNonAlloc_copies_what_fits()
    {
        AddSofa();
        var path = new NavMeshPath();
        NavMesh.CalculatePath(new Vector3(0, 0, -2), new Vector3(0, 0, 2), NavMesh.AllAreas, path);
        var two = new Vector3[2];

        // The way around the sofa has more than two corners, so the short buffer is filled and the
        // number written comes back, not the full count.
        Assert.Equal(2, path.GetCornersNonAlloc(two));
        Assert.Equal(path.Corners[..2], two);
        Assert.Equal(path.CornerCount, path.GetCornersNonAlloc(new Vector3[16]));
        // Clearing also sets the status back to invalid, so a reused path does not look complete.
        path.ClearCorners();
        Assert.Equal(NavMeshPathStatus.PathInvalid, path.Status);
        Assert.Equal(0, path.CornerCount);
    }

    public void Dispose() => _world.Dispose();

    private void AddSofa()
    {
        NavScene.Obstacle(0, 0, new Vector3(SofaSize.X, 0.8f, SofaSize.Y));
        // The hole is only cut in a step. It then spans 1.5 m on x and 0.95 m on z to either side
        // of the origin, with rounded corners.
        _world.Step(1d / 60d);
    }

    /// <summary>
    /// Sums the 3D distances between neighbours; with fewer than two corners the loop does not run
    /// and the length is 0.
    /// </summary>
    private static float Length(Vector3[] corners)
    {
        var sum = 0f;
        for (var i = 0; i + 1 < corners.Length; i++) sum += Vector3.Distance(corners[i], corners[i + 1]);
        return sum;
    }
}
