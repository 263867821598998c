/*
 * Checks how NavMeshObstacle cuts holes into a baked mesh and when those holes appear, move and
 * close. The tests bake a 6 x 6 floor, add obstacles, and step the world or call
 * NavMesh.UpdateNow, since an obstacle changes the mesh only then. Holes are measured by the area
 * left and by probing single points, and rebuilds are counted through Navigation.MeshVersion. The
 * last test compares a mesh changed move by move with one carved in a single go.
 */
using System.Numerics;
using PetRoom.Testing;

namespace PetRoom.Engine.Tests;

public class NavMeshCarvingTests
{
    private const double Frame = 1d / 60d;
    private const double Walkable = 25d; // 6 x 6 floor, radius 0.5

    /// <summary>
    /// The radius is added after scaling: the parent makes the box 4 x 0.9, and 3.6 + 4.9 + 0.785 =
    /// 9.285 is cut, with the 0.5 m margin itself not doubled.
    /// </summary>
    public static TheoryData<string, double> Footprints => new()
    {
        // Box w x d grown by r = 0.5 with round corners: w d + 2 r (w + d) + pi r^2.
        { "sofa 2 x 0.9", (2 * 0.9) + (2 * 0.5 * 2.9) + (Math.PI * 0.25) },
        { "sofa turned 90", (2 * 0.9) + (2 * 0.5 * 2.9) + (Math.PI * 0.25) },
        { "sofa turned 45", (2 * 0.9) + (2 * 0.5 * 2.9) + (Math.PI * 0.25) },
        { "sofa under a parent scaled 2 x", (4 * 0.9) + (2 * 0.5 * 4.9) + (Math.PI * 0.25) },
        { "capsule of radius 0.4", Math.PI * 0.9 * 0.9 },
        { "hanging above the agent's head", 0d },
        { "sunk under the floor", 0d },
    };

    [Theory]
    [MemberData(nameof(Footprints))]
    public void An_obstacle_cuts_its_footprint_widened_by_the_agent_radius(string footprint, double cut)
    {
        using var world = TestWorld.Create();
        NavScene.Floor(6, 6);
        NavScene.Bake();
        // The switch changes the obstacle before the first step, so it carves for the first time
        // in its final pose and no waiting for stillness comes in.
        var obstacle = NavScene.Obstacle(0, 0, new Vector3(2, 0.8f, 0.9f));
        switch (footprint)
        {
            case "sofa turned 90": obstacle.Transform.EulerAngles = new Vector3(0, 90, 0); break;
            case "sofa turned 45": obstacle.Transform.EulerAngles = new Vector3(0, 45, 0); break;
            case "sofa under a parent scaled 2 x":
                var parent = new GameObject("Parent");
                parent.Transform.LocalScale = new Vector3(2, 1, 1);
                obstacle.Transform.SetParent(parent.Transform, false);
                break;
            case "capsule of radius 0.4":
                obstacle.Shape = NavMeshObstacleShape.Capsule;
                obstacle.Radius = 0.4f;
                break;
            case "hanging above the agent's head": obstacle.Transform.Position = new Vector3(0, 2.1f, 0); break;
            case "sunk under the floor": obstacle.Transform.Position = new Vector3(0, -1f, 0); break;
        }

        world.Step(Frame);

        Assert.Equal(Walkable - cut, NavScene.MeshArea(), 0.01 * (Walkable - cut));
        // With a cut, the obstacle must be carving and the origin gone. With none, only the two
        // together are ruled out: it may count as carving as long as the origin stays on the mesh.
        Assert.Equal(cut > 0, obstacle.IsCarving && !NavScene.OnMesh(Vector3.Zero));
    }

    [Theory]
    [InlineData("component disabled")]
    [InlineData("object deactivated")]
    [InlineData("carving off")]
    [InlineData("destroyed")]
    public void The_hole_closes_when_the_obstacle_stops_carving_and_opens_again(string how)
    {
        using var world = TestWorld.Create();
        NavScene.Floor(6, 6);
        NavScene.Bake();
        var obstacle = NavScene.Obstacle(0, 0, new Vector3(2, 0.8f, 0.9f));
        world.Step(Frame);
        // Makes sure there is a hole first, or finding the origin on the mesh later would prove
        // nothing.
        Assert.False(NavScene.OnMesh(Vector3.Zero));

        Toggle(obstacle, how, on: false);
        // Destruction ends the frame, after its navigation step: the next frame's step reopens the hole.
        world.StepFrames(how == "destroyed" ? 2 : 1, Frame);
        Assert.True(NavScene.OnMesh(Vector3.Zero));
        Assert.Equal(Walkable, NavScene.MeshArea(), 1e-3 * Walkable);

        // A destroyed obstacle cannot be switched on again, so that case ends here.
        if (how == "destroyed") return;
        Toggle(obstacle, how, on: true);
        // One step is enough: an obstacle that comes back where it stands does not wait out the
        // stationary time.
        world.Step(Frame);
        Assert.False(NavScene.OnMesh(Vector3.Zero));
    }

    [Fact]
    public void A_moved_obstacle_carves_again_once_it_stood_still_for_the_stationary_time()
    {
        using var world = TestWorld.Create();
        NavScene.Floor(6, 6);
        NavScene.Bake();
        // A 1 m box grown by 0.5 covers x from -2 to 0 here and from 0 to 2 after the long move,
        // so the probes at -1 and 1 each belong to one hole only.
        var obstacle = NavScene.Obstacle(-1, 0, new Vector3(1, 0.8f, 1));
        obstacle.CarvingMoveThreshold = 0.1f;
        obstacle.CarvingTimeToStationary = 0.5f;
        world.Step(Frame);
        Assert.True(obstacle.IsCarving);

        // Below the threshold nothing happens: the old hole stays, no rebuild.
        var version = world.Navigation.MeshVersion;
        // Moves by 0.05, half the threshold.
        obstacle.Transform.Position = new Vector3(-0.95f, 0, 0);
        world.Step(Frame);
        Assert.True(obstacle.IsCarving);
        Assert.Equal(version, world.Navigation.MeshVersion);

        // Past the threshold it stops carving at once, and keeps still (on the game clock) for 0.5 s before carving again.
        obstacle.Transform.Position = new Vector3(1, 0, 0);
        world.Step(Frame);
        Assert.False(obstacle.IsCarving);
        // The old hole is closed and the new one not yet cut, so the obstacle's new place is still
        // walkable.
        Assert.True(NavScene.OnMesh(new Vector3(1, 0, 0)));
        world.StepFrames(27, Frame); // 0.45 s after the move
        Assert.False(obstacle.IsCarving);
        // 31 frames in all, or 0.517 s: together with the check at 0.45 s this brackets the 0.5 s
        // wait.
        world.StepFrames(4, Frame);
        Assert.True(obstacle.IsCarving);
        Assert.False(NavScene.OnMesh(new Vector3(1, 0, 0)));
        Assert.True(NavScene.OnMesh(new Vector3(-1, 0, 0)));
    }

    [Fact]
    public void Time_to_stationary_runs_on_the_game_clock()
    {
        using var world = TestWorld.Create();
        NavScene.Floor(6, 6);
        NavScene.Bake();
        var obstacle = NavScene.Obstacle(-1, 0, new Vector3(1, 0.8f, 1));
        world.Step(Frame);
        world.Time.TimeScale = 0f;

        obstacle.Transform.Position = new Vector3(1, 0, 0);
        // Two seconds of frames at time scale 0 add no game time, so the wait does not advance.
        world.StepFrames(120, Frame);
        Assert.False(obstacle.IsCarving);

        world.Time.TimeScale = 1f;
        // 31 frames are 0.517 s of game time, enough for the stationary time this obstacle has
        // without being set here.
        world.StepFrames(31, Frame);
        Assert.True(obstacle.IsCarving);
    }

    [Fact]
    public void An_obstacle_that_does_not_wait_for_stillness_follows_its_moves()
    {
        using var world = TestWorld.Create();
        NavScene.Floor(6, 6);
        NavScene.Bake();
        var obstacle = NavScene.Obstacle(-1, 0, new Vector3(1, 0.8f, 1));
        obstacle.CarveOnlyStationary = false;
        world.Step(Frame);

        obstacle.Transform.Position = new Vector3(1, 0, 0);
        // A single step both closes the old hole and cuts the new one.
        world.Step(Frame);

        Assert.True(obstacle.IsCarving);
        Assert.False(NavScene.OnMesh(new Vector3(1, 0, 0)));
        Assert.True(NavScene.OnMesh(new Vector3(-1, 0, 0)));
    }

    [Fact]
    public void Frames_without_changes_do_not_rebuild_and_UpdateNow_applies_a_change_at_once()
    {
        using var world = TestWorld.Create();
        NavScene.Floor(6, 6);
        NavScene.Bake();
        for (var i = 0; i < 5; i++) NavScene.Obstacle(-2 + i, 1.5f, new Vector3(0.4f, 0.8f, 0.4f));
        world.Step(Frame);
        // Taken after the step that carved the five obstacles, so later rises come from later
        // changes only.
        var version = world.Navigation.MeshVersion;

        world.StepFrames(60, Frame);
        Assert.Equal(version, world.Navigation.MeshVersion);

        NavScene.Obstacle(0, -1, new Vector3(1, 0.8f, 1));
        NavMesh.UpdateNow();
        // Exactly one rebuild, with no world step: the sixth obstacle is carved by UpdateNow
        // itself.
        Assert.Equal(version + 1, world.Navigation.MeshVersion);
        Assert.False(NavScene.OnMesh(new Vector3(0, 0, -1)));
        Assert.Equal(6, world.Navigation.CarvingObstacleCount);
    }

    [Fact]
    public void Replacing_every_obstacle_in_one_frame_rebuilds_once_with_the_new_ones_only()
    {
        using var world = TestWorld.Create();
        NavScene.Floor(6, 6);
        NavScene.Bake();
        // ToList creates the obstacles here. Left lazy, the query would only run in the loop that
        // destroys them, after the step meant to carve them.
        var old = Enumerable.Range(0, 4).Select(i => NavScene.Obstacle(-2 + i, 1.5f, new Vector3(0.4f, 0.8f, 0.4f))).ToList();
        world.Step(Frame);
        var version = world.Navigation.MeshVersion;

        foreach (var o in old) EngineObject.Destroy(o.GameObject);
        NavScene.Obstacle(0, -1, new Vector3(1, 0.8f, 1));
        world.Step(Frame);
        // The second step covers destruction taking effect at the end of the first frame. The
        // version may still rise by only one over both, so removals and the addition must share a
        // rebuild.
        world.Step(Frame);

        Assert.Equal(version + 1, world.Navigation.MeshVersion);
        Assert.Equal(1, world.Navigation.CarvingObstacleCount);
        Assert.True(NavScene.OnMesh(new Vector3(-2, 0, 1.5f)));
        Assert.False(NavScene.OnMesh(new Vector3(0, 0, -1)));
    }

    [Fact]
    public void After_moves_in_a_crowded_room_the_mesh_is_the_one_built_from_scratch()
    {
        // Index 3 moves twice, so the hole of its first move must be closed again by the end.
        var moves = new (int Index, float X, float Z)[] { (3, 2.2f, -2.2f), (17, 1.55f, -0.6f), (10, -0.1f, 0.1f), (3, 1.1f, 1.1f), (24, -2.4f, 2.3f), (16, 0.6f, -0.5f) };
        double movedArea;
        var movedProbes = new List<bool>();
        using (var world = TestWorld.Create())
        {
            NavScene.Floor(6, 6);
            NavScene.Bake();
            var obstacles = CrowdedRoom(null);
            world.Step(Frame);
            foreach (var (index, x, z) in moves)
            {
                obstacles[index].Transform.Position = new Vector3(x, 0, z);
                // Applies each move on its own, so the mesh goes through six changes instead of
                // one combined change.
                NavMesh.UpdateNow();
                world.StepFrames(10, Frame);
            }
            // Area and probes are read while this world is alive; the list is filled here, not
            // lazily after it is disposed.
            movedArea = NavScene.MeshArea();
            movedProbes.AddRange(Probes().Select(p => NavScene.OnMesh(p)));
        }

        using (var world = TestWorld.Create())
        {
            NavScene.Floor(6, 6);
            NavScene.Bake();
            CrowdedRoom(moves);
            world.Step(Frame);
            // The tolerance is far tighter than elsewhere because both meshes should have the same
            // holes, whatever the order they came in.
            Assert.Equal(NavScene.MeshArea(), movedArea, 1e-6);
            Assert.Equal(Probes().Select(p => NavScene.OnMesh(p)), movedProbes);
        }
    }

    // 30 small obstacles on a 0.7 m grid, overlapping once grown; the moves, when given, already applied (the last move of an index wins).
    private static List<NavMeshObstacle> CrowdedRoom((int Index, float X, float Z)[]? moves)
    {
        var obstacles = new List<NavMeshObstacle>();
        for (var i = 0; i < 30; i++)
        {
            // Six to a row: index 17 is column 5, row 2, so x = 1.4 and z = -0.7.
            var (x, z) = (-2.1f + (i % 6 * 0.7f), -2.1f + (i / 6 * 0.7f));
            foreach (var move in moves ?? [])
                if (move.Index == i) (x, z) = (move.X, move.Z);
            var obstacle = NavScene.Obstacle(x, z, new Vector3(0.3f, 0.8f, 0.3f));
            // Lets a moved obstacle carve in the next update without standing still first.
            obstacle.CarveOnlyStationary = false;
            obstacles.Add(obstacle);
        }
        return obstacles;
    }

    /// <summary>
    /// The grid reaches 2.8, past the walkable edge at 2.5, so points off the mesh are compared
    /// too. Each call yields the same points in the same order, which lets the two result lists be
    /// matched by position.
    /// </summary>
    private static IEnumerable<Vector3> Probes()
    {
        for (var x = -2.8f; x <= 2.8f; x += 0.2f)
            for (var z = -2.8f; z <= 2.8f; z += 0.2f)
                yield return new Vector3(x, 0, z);
    }

    /// <summary>
    /// Destroying ignores the on flag, as there is no way back from it.
    /// </summary>
    private static void Toggle(NavMeshObstacle obstacle, string how, bool on)
    {
        switch (how)
        {
            case "component disabled": obstacle.Enabled = on; break;
            case "object deactivated": obstacle.GameObject.SetActive(on); break;
            case "carving off": obstacle.Carving = on; break;
            case "destroyed": EngineObject.Destroy(obstacle.GameObject); break;
        }
    }
}
