/*
 * Exercises RoomManager's choice of navigation surface at start-up and its updates when furniture
 * comes and goes. GenerationRoom runs a set-up callback before the manager looks for a surface, so
 * a test can remove or add one in time. Later changes are only requested by the manager; Settle
 * lets the pending update finish before paths are queried. The queries go through the static
 * NavMesh, so they see whatever surface the current room has registered.
 */
using System.Numerics;
using PetRoom.Engine;
using static PetRoom.View.Tests.Room.GenerationRoom;

namespace PetRoom.View.Tests.Room;

// The navigation surface found or baked at start-up, and furniture carved out of it by the update after a rebuild.
public sealed class NavigationTests
{
    /// <summary>
    /// Front and Back lie 4 m apart on the line x = 0, so a piece at the origin stands squarely
    /// between them.
    /// </summary>
    private static readonly Vector3 Front = new(0, 0, -2);
    private static readonly Vector3 Back = new(0, 0, 2);

    /// <summary>
    /// An unobstructed path has just two corners, its start and its end; tests use that count to
    /// recognise a straight line.
    /// </summary>
    private static NavMeshPath PathFrontToBack()
    {
        var path = new NavMeshPath();
        NavMesh.CalculatePath(Front, Back, NavMesh.AllAreas, path);
        return path;
    }

    private static float Length(Vector3[] corners)
    {
        var length = 0f;
        for (var i = 1; i < corners.Length; i++) length += Vector3.Distance(corners[i - 1], corners[i]);
        return length;
    }

    // The packaged room without the surface it brings.
    private static GenerationRoom WithoutSceneSurface(Action<World>? more = null) => new(w =>
    {
        // The removal is immediate and comes before the extra set-up, so a surface added there is
        // the only one the manager can find.
        EngineObject.DestroyImmediate(w.Find("NavMeshSurface"));
        more?.Invoke(w);
    });

    [Fact]
    public void The_packaged_room_brings_its_own_surface_baked_from_the_floor_and_makes_none()
    {
        using var cap = Log.Capture();

        using var room = new GenerationRoom();

        Assert.Null(room.Room.World.Find("NavMeshSurface_Auto"));
        Assert.Empty(cap.Of(LogLevel.Warning));
        Assert.Contains(cap.Messages, m => m.StartsWith("[RoomManager] Using NavMeshSurface: NavMeshSurface, hasData=True", StringComparison.Ordinal));
        Assert.True(NavMesh.SamplePosition(Vector3.Zero, out var hit, 0.1f, NavMesh.AllAreas));
        Assert.Equal(0f, hit.Position.Y, 3);
    }

    [Fact]
    public void Without_a_scene_surface_one_is_made_under_the_room_manager_and_baked_from_the_floor_layer()
    {
        using var room = WithoutSceneSurface();

        // Searching below the manager's transform, not the whole world, also proves where the new
        // surface was placed.
        var surface = room.Manager.Transform.Find("NavMeshSurface_Auto")?.GetComponent<NavMeshSurface>();

        Assert.NotNull(surface);
        // The mask holds the floor layer's bit alone, so furniture on other layers does not shape
        // the baked surface.
        Assert.Equal(1 << LayerMask.NameToLayer("GroundLayer"), surface.LayerMask);
        Assert.True(surface.HasData);
        Assert.False(surface.IgnoreNavMeshObstacle);
        Assert.True(NavMesh.SamplePosition(Vector3.Zero, out var hit, 0.1f, NavMesh.AllAreas));
        Assert.Equal(0f, hit.Position.Y, 3);
    }

    [Fact]
    public void A_surface_in_the_scene_is_used_as_it_is()
    {
        using var cap = Log.Capture();

        using var room = WithoutSceneSurface(w => new GameObject("SceneSurface", w).AddComponent<NavMeshSurface>());

        Assert.Null(GameObject.Find("NavMeshSurface_Auto"));
        // The added surface was never baked, and hasData=False shows that the manager adopts it
        // even so.
        Assert.Contains(cap.Messages, m => m.StartsWith("[RoomManager] Using NavMeshSurface: SceneSurface, hasData=False", StringComparison.Ordinal));
    }

    [Fact]
    public void After_a_rebuild_paths_go_around_the_sofa_and_after_its_removal_straight_again()
    {
        using var room = new GenerationRoom();
        Assert.Equal(2, PathFrontToBack().Corners.Length);

        room.Rebuild(Record("s", "Sofa", Vector3.Zero, scale: new Vector3(2f, 0.8f, 0.8f)));

        var around = PathFrontToBack();
        Assert.Equal(NavMeshPathStatus.PathComplete, around.Status);
        // Even a path touching the sofa's corners at x = 1, z = ±0.4 needs about 1.89 + 0.8 + 1.89
        // = 4.58 m, against 4 m straight.
        Assert.True(Length(around.Corners) > 4.5f, "the path turns around the sofa");
        var corners = around.Corners;
        for (var i = 1; i < corners.Length; i++)
        {
            for (var t = 0f; t <= 1f; t += 0.02f)
            {
                var p = Vector3.Lerp(corners[i - 1], corners[i], t);
                // Corners alone could all lie outside while a leg cuts through the sofa, so points
                // along each leg are tested against its 2 × 0.8 m footprint.
                Assert.False(MathF.Abs(p.X) < 1f && MathF.Abs(p.Z) < 0.4f, $"the path crosses the sofa at {p}");
            }
        }
        // Raycast returns true when the line is stopped by an edge of the mesh before reaching its
        // target.
        Assert.True(NavMesh.Raycast(Front, Back, out _, NavMesh.AllAreas), "the straight line leaves the mesh at the sofa");

        Assert.Equal(1, room.Manager.RemoveFurnitureInstancesById("s", updateNavMesh: true));
        room.Settle();

        Assert.Equal(2, PathFrontToBack().Corners.Length);
    }

    [Fact]
    public void Removal_requests_no_update_when_automatic_updates_are_off()
    {
        using var room = new GenerationRoom();
        room.Manager.CreateFurnitureFromNetData(Record("s", "Sofa", Vector3.Zero));
        room.Manager.autoUpdateNavMesh = false;
        // The switch is turned off and capture started after the sofa exists, so messages from its
        // creation cannot disturb the checks.
        using var cap = Log.Capture();

        room.Manager.RemoveFurnitureInstancesById("s", updateNavMesh: true);
        room.Settle();

        Assert.Contains("[RoomManager] autoUpdateNavMesh is off; NavMesh update skipped", cap.Messages);
        Assert.DoesNotContain(cap.Messages, m => m.StartsWith("[RoomManager] Updating NavMesh", StringComparison.Ordinal));
    }

    [Fact]
    public void A_forced_update_makes_a_new_surface_when_the_old_one_is_gone()
    {
        using var room = WithoutSceneSurface();
        var old = GameObject.Find("NavMeshSurface_Auto")!;
        EngineObject.Destroy(old);
        // Destroy takes effect only with a step; without it the old surface would still be found
        // by the forced update.
        room.Room.Step();

        room.Manager.ForceUpdateNavMesh();
        room.Settle();

        var surface = GameObject.Find("NavMeshSurface_Auto");
        Assert.NotNull(surface);
        Assert.NotSame(old, surface);
        Assert.True(NavMesh.SamplePosition(Vector3.Zero, out _, 0.1f, NavMesh.AllAreas));
    }
}
