/*
 * Checks what NavMeshSurface bakes from colliders: how much area is walkable, at which heights,
 * and when the result goes away. Build lays a 6 x 6 floor plus whatever a named setup adds, the
 * test bakes it, and the triangulation is measured against areas worked out by hand. The room test
 * does the same on the floor of RoomWorld, and the last test follows the data through disabling,
 * enabling and removal.
 */
using System.Numerics;
using PetRoom.Testing;

namespace PetRoom.Engine.Tests;

public class NavMeshBakeTests
{
    // Hole left in a 6 x 6 floor (radius 0.5) by a 3 x 3 platform: its footprint grown by the radius, rounded corners.
    private const double PlatformHole = 9d + (4d * 3d * 0.5d) + (Math.PI * 0.25d);

    /// <summary>
    /// The bare floor keeps 5 x 5 = 25. The wall leaves two strips from 0.55 (0.05 + 0.5) to 2.5,
    /// each 1.95 deep. The platform cuts 15.785 and adds its own top, 3 x 3 shrunk to 2 x 2, giving
    /// 13.215 at two heights.
    /// </summary>
    public static TheoryData<string, double, float[]> Setups => new()
    {
        { "floor", 25d, [0f] },
        { "floor turned 45 degrees", 25d, [0f] },
        { "wall across the floor", 2 * 5d * 1.95d, [0f] },
        { "step and rug lower than the climb", 25d, [0f] },
        { "platform", 25d - PlatformHole + 4d, [0f, 1f] },
        { "sphere and capsule", 25d - (2 * Math.PI), [0f] },
        { "trigger, disabled and other-layer walls", 25d, [0f] },
        { "children only", 25d, [0f] },
    };

    [Theory]
    [MemberData(nameof(Setups))]
    public void Walkable_area_is_the_tops_minus_what_stands_on_them_shrunk_by_the_radius(string setup, double area, float[] heights)
    {
        using var world = TestWorld.Create();
        var surface = Build(setup);
        surface.BuildNavMesh();

        var mesh = NavMesh.CalculateTriangulation();
        Assert.Equal(area, NavScene.Area(mesh), area * 1e-2);
        // Rounded to the millimetre, so a stray vertex on the step or the rug would show up as a
        // second height.
        Assert.Equal(heights, mesh.Vertices.Select(v => MathF.Round(v.Y, 3)).Distinct().Order());
    }

    [Fact]
    public void The_room_floor_bakes_to_one_square_inside_the_walls()
    {
        using var room = new RoomWorld();
        var surface = new GameObject("NavMeshSurface").AddComponent<NavMeshSurface>();
        surface.LayerMask = LayerMask.GetMask("GroundLayer");
        surface.BuildNavMesh();

        var mesh = NavMesh.CalculateTriangulation();
        Assert.True(surface.HasData);
        // Area and bounds together pin the shape: a mesh reaching 2.5 on each side with an area of
        // 25 can only be the full square.
        Assert.Equal(25d, NavScene.Area(mesh), 25d * 1e-3);
        Assert.All(mesh.Vertices, v => Assert.Equal(0f, v.Y, 3));
        Assert.Equal(-2.5f, mesh.Vertices.Min(v => v.X), 3);
        Assert.Equal(2.5f, mesh.Vertices.Max(v => v.X), 3);
        Assert.Equal(-2.5f, mesh.Vertices.Min(v => v.Z), 3);
        Assert.Equal(2.5f, mesh.Vertices.Max(v => v.Z), 3);
        Assert.Equal(1, room.World.Navigation.Mesh.ComponentCount);
    }

    [Fact]
    public void Removing_the_data_or_disabling_the_surface_empties_the_mesh()
    {
        using var world = TestWorld.Create();
        NavScene.Floor(6, 6);
        var surface = NavScene.Bake();

        surface.Enabled = false;
        // Enabling and disabling are each followed by a step before the mesh is queried.
        world.Step(1d / 60d);
        Assert.False(NavMesh.SamplePosition(Vector3.Zero, out _, 1f, NavMesh.AllAreas));

        surface.Enabled = true;
        world.Step(1d / 60d);
        Assert.True(NavMesh.SamplePosition(Vector3.Zero, out _, 1f, NavMesh.AllAreas));

        surface.RemoveData();
        world.Step(1d / 60d);
        Assert.False(surface.HasData);
        Assert.Empty(NavMesh.CalculateTriangulation().Indices);
    }

    /// <summary>
    /// Sets everything up but leaves the baking to the caller, so colliders, layers and parents are
    /// final by then.
    /// </summary>
    private static NavMeshSurface Build(string setup)
    {
        var surface = new GameObject("Surface").AddComponent<NavMeshSurface>();
        surface.LayerMask = NavScene.GroundMask;
        var floor = NavScene.Floor(6, 6);
        switch (setup)
        {
            case "floor":
                break;
            case "floor turned 45 degrees":
                floor.Transform.EulerAngles = new Vector3(0, 45, 0);
                break;
            case "wall across the floor":
                NavScene.Block("Wall", new Vector3(0, 1.3f, 0), new Vector3(6, 2.6f, 0.1f));
                break;
            case "step and rug lower than the climb":
                NavScene.Block("Step", new Vector3(-1, 0.15f, 0), new Vector3(2, 0.3f, 2));
                NavScene.Block("Rug", new Vector3(1.5f, 0.01f, 1), new Vector3(2, 0.02f, 3));
                break;
            case "platform":
                NavScene.Block("Platform", new Vector3(0, 0.5f, 0), new Vector3(3, 1, 3));
                break;
            case "sphere and capsule":
                NavScene.Shape<SphereCollider>("Ball", new Vector3(-1.2f, 0.5f, 0)).Radius = 0.5f;
                // The two stand 2.4 m apart, so their grown circles of radius 1 do not overlap and
                // end at x = 2.2, inside the edge: both areas of pi count in full.
                NavScene.Shape<CapsuleCollider>("Pole", new Vector3(1.2f, 1f, 0)).Radius = 0.5f;
                break;
            case "trigger, disabled and other-layer walls":
                // Three walls that would each cut the floor, each left out for its own reason; if
                // one counted, the area would fall below 25.
                NavScene.Block("Trigger", new Vector3(0, 1, 0), new Vector3(6, 2, 0.1f)).IsTrigger = true;
                NavScene.Block("Disabled", new Vector3(0, 1, 1), new Vector3(6, 2, 0.1f)).Enabled = false;
                NavScene.Block("Other layer", new Vector3(0, 1, -1), new Vector3(6, 2, 0.1f)).GameObject.Layer = 0;
                break;
            case "children only":
                surface.CollectObjects = CollectObjects.Children;
                // The floor keeps its world position under the surface. The second floor at x = 10
                // is no child, and collecting it would double the area.
                floor.Transform.SetParent(surface.Transform, true);
                NavScene.Floor(6, 6, x: 10);
                break;
            default:
                // A misspelt setup fails here instead of passing as a plain floor.
                throw new ArgumentException(setup, nameof(setup));
        }
        return surface;
    }
}
