/*
 * Checks an agent's whole journey over a baked mesh: requesting a path, following its corners,
 * braking, stopping, warping and reacting to a changed mesh. Tests build a scene with NavScene,
 * place an agent and advance the world in steps of Frame, either a fixed number or through
 * StepUntil with a callback that samples each frame. The mesh has to be baked before an agent is
 * placed, and a destination gets its path only in a following step. NextPosition is the agent's
 * place on the mesh, which the object's own position need not match.
 */
using System.Numerics;
using static PetRoom.Engine.Tests.AgentScene;
using PetRoom.Testing;

namespace PetRoom.Engine.Tests;

public class AgentMovementTests
{
    private static readonly Vector3 Start = new(-2.5f, 0, 0);
    private static readonly Vector3 Goal = new(2.5f, 0, 0);

    // An 8 x 6 floor (walkable x in [-3.5, 3.5], z in [-2.5, 2.5]) with a wall piece at x = 0 from z = -2.3 to 1.1:
    // the way from Start to Goal bends through the gap above it.
    private static readonly Vector2 WallCentre = new(0, -0.6f);
    /// <summary>
    /// Vector2.Y holds z here. Grown by 0.5 m the wall covers z from -2.8 to 1.6, so below it no
    /// way is left on a floor ending at -2.5, and above it a passage 0.9 m wide remains.
    /// </summary>
    private static readonly Vector2 WallSize = new(1, 3.4f);

    /// <summary>
    /// The obstacle is added after baking and cuts its hole while the world runs, so one step
    /// passes before the room is handed out. The caller disposes the world.
    /// </summary>
    private static World BentRoom()
    {
        var world = TestWorld.Create();
        NavScene.Floor(8, 6);
        NavScene.Bake();
        NavScene.Obstacle(WallCentre.X, WallCentre.Y, new Vector3(WallSize.X, 1, WallSize.Y));
        world.Step(Frame);
        return world;
    }

    [Fact]
    public void The_path_is_pending_until_the_next_navigation_step_and_then_measured_along_its_corners()
    {
        using var world = BentRoom();
        var agent = Agent(Start.X, Start.Z);

        // The target floats 0.3 m above the floor; Destination below shows it brought down onto
        // the mesh.
        Assert.True(agent.SetDestination(Goal + new Vector3(0, 0.3f, 0)));
        Assert.True(agent.PathPending);
        Assert.False(agent.HasPath);
        // Until the path is known the distance is infinite, so a check for "close enough" cannot
        // pass too early.
        Assert.Equal(float.PositiveInfinity, agent.RemainingDistance);

        world.Step(Frame);

        Assert.False(agent.PathPending);
        Assert.True(agent.HasPath);
        Assert.Equal(NavMeshPathStatus.PathComplete, agent.PathStatus);
        Assert.Equal(Goal, agent.Destination);
        var corners = agent.Path.Corners;
        Assert.True(corners.Length >= 3, "the way bends round the wall");
        // The first corner is the agent itself, so the one to steer for is at index 1.
        Assert.Equal(agent.NextPosition, corners[0]);
        Assert.Equal(corners[1], agent.SteeringTarget);
        Assert.Equal(CornerLength(agent.Path), agent.RemainingDistance, 4);
        // The straight line is 5 m, so the way round must be longer than 6 m.
        Assert.True(agent.RemainingDistance > Flat(Start, Goal) + 1f);

        // What is left shrinks as the agent walks, and passed corners leave the path.
        var before = agent.RemainingDistance;
        StepUntil(world, () => agent.Path.CornerCount < corners.Length, maxSeconds: 5);
        Assert.Equal(CornerLength(agent.Path), agent.RemainingDistance, 4);
        Assert.True(agent.RemainingDistance < before - 1f);
    }

    [Fact]
    public void A_target_cut_off_from_the_agent_gives_a_partial_path_walked_to_its_reachable_end()
    {
        using var world = TestWorld.Create();
        // The floors span x from -3.5 to -0.5 and from 0.5 to 3.5. Without the 0.5 m margin at
        // their edges, the walkable parts are -3 to -1 and 1 to 3, with no link between them.
        NavScene.Floor(3, 3, x: -2);
        NavScene.Floor(3, 3, x: 2);
        NavScene.Bake();
        var agent = Agent(-2, 0);

        // An unreachable target is still accepted; only PathStatus tells that the path falls
        // short.
        Assert.True(agent.SetDestination(new Vector3(2, 0, 0)));
        world.Step(Frame);
        Assert.Equal(NavMeshPathStatus.PathPartial, agent.PathStatus);
        Assert.True(StepUntil(world, () => Arrived(agent)));
        Assert.Equal(-1f, agent.NextPosition.X, 3); // the left floor's walkable edge
        Assert.True(agent.HasPath);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_agent_walks_round_the_bend_on_the_mesh_and_stops_at_the_stopping_distance(bool autoBraking)
    {
        using var world = BentRoom();
        var agent = Agent(Start.X, Start.Z, speed: 2f);
        agent.StoppingDistance = 0.3f;
        agent.AutoBraking = autoBraking;
        agent.SetDestination(Goal);
        var speeds = new List<float>();
        var previous = agent.NextPosition;
        var crossed = false;
        var offMesh = 0;
        // Negative means not yet entered, so only the first frame inside the stopping distance is
        // recorded.
        var speedOnEnteringStop = -1f;

        var arrived = StepUntil(world, () => Arrived(agent), each: () =>
        {
            var p = agent.NextPosition;
            // The hole is the wall grown by 0.5 m with round corners; grown by 0.3 m it is inside the hole everywhere.
            crossed |= NavScene.Crosses(previous, p, WallCentre, WallSize + new Vector2(0.6f, 0.6f));
            if (!NavScene.OnMesh(p)) offMesh++;
            previous = p;
            if (agent.RemainingDistance < 0.8f) speeds.Add(agent.Velocity.Length());
            if (speedOnEnteringStop < 0 && agent.RemainingDistance <= agent.StoppingDistance) speedOnEnteringStop = agent.Velocity.Length();
        });

        Assert.True(arrived);
        Assert.False(crossed);
        Assert.Equal(0, offMesh);
        Assert.True(agent.HasPath, "arrival keeps the path for the caller to clear");
        var left = Flat(agent.NextPosition, Goal);
        // With braking the agent must rest close to the 0.3 m mark. Without it the agent comes in
        // fast and may run on, so anything down to 0 is accepted.
        Assert.InRange(left, autoBraking ? 0.25f : 0f, 0.3f + 1e-3f);
        if (!autoBraking)
        {
            Assert.True(speedOnEnteringStop > 1.5f, $"arrives at speed, {speedOnEnteringStop}");
            return;
        }
        Assert.True(speedOnEnteringStop < 0.2f, $"braked before the stopping distance, {speedOnEnteringStop}");
        // Over the last 0.8 m (braking from 2 m/s at 8 m/s² takes 0.25 m before the 0.3 m) the speed only decays.
        Assert.Equal(2f, speeds[0], 3);
        // The small allowance is for rounding only; a real gain in speed in any frame fails.
        for (var i = 1; i < speeds.Count; i++) Assert.True(speeds[i] <= speeds[i - 1] + 1e-4f, $"frame {i}");
    }

    [Fact]
    public void The_velocity_changes_by_at_most_the_acceleration_per_second_speeding_up_and_braking()
    {
        using var world = TestWorld.Create();
        NavScene.Floor(8, 6);
        NavScene.Bake();
        var agent = Agent(-3, 0, speed: 3f);
        agent.Acceleration = 2f;
        agent.SetDestination(new Vector3(3, 0, 0));
        // Starts with the velocity at rest, so that index i is the velocity after i frames.
        var velocities = new List<Vector3> { Vector3.Zero };

        Assert.True(StepUntil(world, () => Arrived(agent), each: () => velocities.Add(agent.Velocity)));

        // The last frame steps onto the end point, which stops it.
        for (var i = 1; i < velocities.Count - 1; i++)
            Assert.True((velocities[i] - velocities[i - 1]).Length() <= (2f * Frame) + 1e-4f, $"frame {i}");
        // At 2 m/s², 30 frames of 1/60 s give 1 m/s.
        Assert.Equal(1f, velocities[30].Length(), 2); // half a second from rest
        // 6 m: 2.25 m to reach 3 m/s, 2.25 m to brake from it, cruising in between.
        Assert.Equal(3f, velocities.Max(v => v.Length()), 3);
        // The last entry belongs to the arrival frame, so the one before it shows how far braking
        // had come.
        Assert.True(velocities[^2].Length() < 0.2f);
    }

    [Fact]
    public void A_stopped_agent_keeps_its_path_and_holds_still_and_resumes_from_there()
    {
        using var world = BentRoom();
        var agent = Agent(Start.X, Start.Z);
        agent.SetDestination(Goal);
        world.StepFrames(30, Frame);
        Assert.True(agent.Velocity.Length() > 1f);

        agent.IsStopped = true;
        // Read before any step: stopping takes effect at once and does not brake gradually.
        Assert.Equal(Vector3.Zero, agent.Velocity);
        var held = agent.NextPosition;
        var remaining = agent.RemainingDistance;
        world.StepFrames(30, Frame);
        Assert.Equal(held, agent.NextPosition);
        Assert.Equal(Vector3.Zero, agent.Velocity);
        Assert.True(agent.HasPath);
        // The path is neither dropped nor shortened while standing, so the walk can resume without
        // a new SetDestination.
        Assert.Equal(remaining, agent.RemainingDistance, 4);
        Assert.True(agent.DesiredVelocity.Length() > 1f, "it still knows where it wants to go");

        agent.IsStopped = false;
        Assert.True(StepUntil(world, () => Arrived(agent)));
        Assert.True(Flat(agent.NextPosition, Goal) < 1e-3f);
    }

    [Fact]
    public void Zero_velocity_halts_at_once_and_resetting_the_path_leaves_the_agent_standing()
    {
        using var world = TestWorld.Create();
        NavScene.Floor(8, 6);
        NavScene.Bake();
        var agent = Agent(-3, 0);
        agent.SetDestination(new Vector3(3, 0, 0));
        world.StepFrames(30, Frame);

        agent.Velocity = Vector3.Zero;
        world.Step(Frame);
        // One frame at 8 m/s² gives about 0.13 m/s. A higher value would mean that some of the
        // earlier speed had survived.
        Assert.Equal(8f * Frame, agent.Velocity.Length(), 3); // from rest again

        agent.ResetPath();
        Assert.False(agent.HasPath);
        Assert.Equal(Vector3.Zero, agent.Velocity);
        // Having no path reads the same as waiting for one: infinitely far.
        Assert.Equal(float.PositiveInfinity, agent.RemainingDistance);
        var here = agent.NextPosition;
        world.StepFrames(30, Frame);
        Assert.Equal(here, agent.NextPosition);
    }

    /// <summary>
    /// Columns: name of the case, target, whether the warp succeeds, and the landing point, which
    /// is not looked at on failure. The walkable floor ends at x = 3.5, so 4.3 is 0.8 m beside it
    /// and within reach, while 10 is 6.5 m away.
    /// </summary>
    public static TheoryData<string, Vector3, bool, Vector3> Warps => new()
    {
        { "onto the floor", new Vector3(1, 0, -1), true, new Vector3(1, 0, -1) },
        { "from above", new Vector3(1, 0.9f, -1), true, new Vector3(1, 0, -1) },
        { "from beside the edge", new Vector3(4.3f, 0, 0), true, new Vector3(3.5f, 0, 0) },
        { "too far above", new Vector3(1, 1.5f, -1), false, default },
        { "far off the floor", new Vector3(10, 0, 0), false, default },
        { "to nowhere", new Vector3(float.PositiveInfinity, 0, 0), false, default },
    };

    [Theory]
    [MemberData(nameof(Warps))]
    public void Warp_teleports_to_a_mesh_point_within_a_metre_or_leaves_everything_as_it_was(string how, Vector3 to, bool succeeds, Vector3 lands)
    {
        using var world = TestWorld.Create();
        NavScene.Floor(8, 6);
        NavScene.Bake();
        var agent = Agent(-3, 0);
        agent.BaseOffset = 0.25f;
        // The agent is set walking first, so that a failed warp has a path and a speed to preserve
        // and a successful one has them to clear.
        agent.SetDestination(new Vector3(3, 0, 0));
        world.StepFrames(20, Frame);
        var before = (agent.NextPosition, agent.Transform.Position, agent.Velocity, agent.RemainingDistance);

        Assert.Equal(succeeds, agent.Warp(to));

        if (!succeeds)
        {
            Assert.Equal(before, (agent.NextPosition, agent.Transform.Position, agent.Velocity, agent.RemainingDistance));
            return;
        }
        Assert.True(agent.IsOnNavMesh, how);
        Assert.Equal(lands, agent.NextPosition);
        // The object stands above the mesh point by the base offset, while NextPosition stays on
        // the mesh.
        Assert.Equal(lands + new Vector3(0, 0.25f, 0), agent.Transform.Position);
        Assert.False(agent.HasPath);
        Assert.Equal(Vector3.Zero, agent.Velocity);
        // Further frames show that the old destination no longer pulls the agent away.
        world.StepFrames(10, Frame);
        Assert.Equal(lands, agent.NextPosition);
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void The_object_follows_the_agent_at_its_base_offset_and_turns_to_its_velocity_as_configured(bool updatePosition, bool updateRotation)
    {
        using var world = TestWorld.Create();
        NavScene.Floor(8, 6);
        NavScene.Bake();
        // The object starts 0.4 m up, the same as its base offset, so the agent's own position
        // lies on the floor at height 0.
        var agent = Agent(-3, -1, y: 0.4f);
        agent.BaseOffset = 0.4f;
        // 720 degrees per second is 12 per frame. The turn from +z to the walking direction is
        // about 68 degrees, so it is finished well within the 40 frames.
        agent.AngularSpeed = 720f;
        agent.UpdatePosition = updatePosition;
        agent.UpdateRotation = updateRotation;
        world.Step(Frame);
        var start = agent.Transform.Position;
        Assert.Equal(new Vector3(-3, 0, -1), agent.NextPosition);

        agent.SetDestination(new Vector3(2, 0, 1));
        world.StepFrames(40, Frame);

        Assert.True(agent.NextPosition.X > -2f);
        // With updatePosition off the agent still advances along its path, but the object stays
        // where it was.
        Assert.Equal(updatePosition ? agent.NextPosition + new Vector3(0, 0.4f, 0) : start, agent.Transform.Position);
        var forward = agent.Transform.Rotation.Rotate(VectorX.Forward);
        if (updateRotation) Assert.True(VectorX.Angle(forward, agent.Velocity) < 1f);
        else Assert.Equal(VectorX.Forward, forward);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_hole_carved_across_the_way_makes_the_agent_find_a_new_path_when_it_repaths(bool autoRepath)
    {
        using var world = TestWorld.Create();
        NavScene.Floor(8, 6);
        NavScene.Bake();
        var agent = Agent(-3, 0);
        agent.AutoRepath = autoRepath;
        agent.SetDestination(new Vector3(3, 0, 0));
        world.StepFrames(20, Frame);
        // Two corners are a straight line: the agent and its goal.
        Assert.Equal(2, agent.Path.CornerCount);

        // The block covers x from 0 to 1 and z from -0.6 to 0.6, across the line still ahead of
        // the agent. Grown by 0.5 m it ends at z = 1.1 and -1.1, leaving room to pass on both
        // sides.
        NavScene.Obstacle(0.5f, 0, new Vector3(1, 1, 1.2f));
        world.Step(Frame);

        Assert.Equal(autoRepath, agent.Path.CornerCount > 2);
        var previous = agent.NextPosition;
        var crossed = false;
        // The result is ignored on purpose: without repathing, arrival is not promised, so the
        // walk is only limited to 8 seconds.
        StepUntil(world, () => Arrived(agent), maxSeconds: 8, each: () =>
        {
            // The block grown by 0.3 m on each side: 1 + 0.6 by 1.2 + 0.6.
            crossed |= NavScene.Crosses(previous, agent.NextPosition, new Vector2(0.5f, 0), new Vector2(1.6f, 1.8f));
            previous = agent.NextPosition;
        });
        // Even on the stale straight path the agent slides round the hole's edge, never through it.
        Assert.False(crossed);
        if (autoRepath) Assert.True(Flat(agent.NextPosition, new Vector3(3, 0, 0)) < 1e-3f);
    }

    [Fact]
    public void Queries_on_points_that_are_not_finite_find_nothing()
    {
        using var world = TestWorld.Create();
        NavScene.Floor(8, 6);
        NavScene.Bake();
        var agent = Agent(0, 0);
        var path = new NavMeshPath();

        Assert.False(agent.SetDestination(new Vector3(float.NaN, 0, 0)));
        Assert.False(agent.CalculatePath(new Vector3(0, float.NegativeInfinity, 0), path));
        // A failed query marks the caller's path invalid, and the same object can be filled again
        // below.
        Assert.Equal(NavMeshPathStatus.PathInvalid, path.Status);
        Assert.False(agent.PathPending);

        Assert.True(agent.CalculatePath(new Vector3(2, 0, 2), path));
        Assert.False(agent.HasPath, "CalculatePath only answers");
        // A path that is already calculated is taken over at once, with no pending state and no
        // step in between.
        Assert.True(agent.SetPath(path));
        Assert.True(agent.HasPath);
        Assert.False(agent.PathPending);
        Assert.True(StepUntil(world, () => Arrived(agent)));
        Assert.True(Flat(agent.NextPosition, new Vector3(2, 0, 2)) < 1e-3f);
    }
}
