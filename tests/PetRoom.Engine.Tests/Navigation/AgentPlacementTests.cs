/*
 * Checks when a NavMeshAgent gets onto the baked mesh, when it is left off it, and which of agent
 * and object gives way. The tests compare IsOnNavMesh, NextPosition and the object's transform
 * after enabling, baking, carving, disabling or moving by hand. NavScene and GameObject take no
 * world argument, so a test world is created before them. Some effects are asserted straight after
 * the call (enabling, moving the transform), others only after a world step (a late bake, a carved
 * hole, a new path), so the place of each Step is part of what is tested.
 */
using System.Numerics;
using static PetRoom.Engine.Tests.AgentScene;
using PetRoom.Testing;

namespace PetRoom.Engine.Tests;

public class AgentPlacementTests
{
    // 8 x 6 floor baked with radius 0.5: walkable x in [-3.5, 3.5], z in [-2.5, 2.5], at y = 0.
    public static TheoryData<string, Vector3, float, bool, Vector3> Placements => new()
    {
        { "on the floor", new Vector3(1, 0, 1), 0f, true, new Vector3(1, 0, 1) },
        { "half a metre up", new Vector3(1, 0.5f, 1), 0f, true, new Vector3(1, 0, 1) },
        { "too high", new Vector3(1, 1.5f, 1), 0f, false, default },
        { "too high but for its base offset", new Vector3(1, 1.5f, 1), 1.2f, true, new Vector3(1, 0, 1) },
        { "just past the edge", new Vector3(4.2f, 0, 0), 0f, true, new Vector3(3.5f, 0, 0) },
        { "far past the edge", new Vector3(5f, 0, 0), 0f, false, default },
        { "not finite", new Vector3(float.NaN, 0, 0), 0f, false, default },
    };

    /// <summary>
    /// The metre is measured after taking off the base offset: at y = 1.5 the agent is out of
    /// reach, but with an offset of 1.2 its foot is at 0.3 and it lands. Sideways, x = 4.2 is 0.7 m
    /// past the edge at 3.5, while x = 5 is 1.5 m past it.
    /// </summary>
    [Theory]
    [MemberData(nameof(Placements))]
    public void An_enabled_agent_stands_on_the_nearest_mesh_point_within_a_metre(string where, Vector3 at, float baseOffset, bool onMesh, Vector3 expected)
    {
        using var world = TestWorld.Create();
        NavScene.Floor(8, 6);
        NavScene.Bake();
        var go = new GameObject(where);
        go.Transform.Position = at;
        // The object stays inactive while the component is added, so the base offset is already
        // set when the agent is first enabled and placed.
        go.SetActive(false);
        var agent = go.AddComponent<NavMeshAgent>();
        agent.BaseOffset = baseOffset;
        go.SetActive(true);

        Assert.Equal(onMesh, agent.IsOnNavMesh);
        // SetDestination reports whether it was accepted, and an agent off the mesh refuses it.
        Assert.Equal(onMesh, agent.SetDestination(Vector3.Zero));
        if (!onMesh) return;
        Assert.Equal(expected, agent.NextPosition);
        Assert.Equal(expected + new Vector3(0, baseOffset, 0), go.Transform.Position);
    }

    [Fact]
    public void An_agent_enabled_before_the_bake_attaches_once_the_mesh_appears()
    {
        using var world = TestWorld.Create();
        NavScene.Floor(8, 6);
        var agent = Agent(1, 1, y: 0.3f);
        world.Step(Frame);
        Assert.False(agent.IsOnNavMesh);
        Assert.False(agent.SetDestination(Vector3.Zero));

        NavScene.Bake();
        // The agent is not enabled again: this step alone attaches it and pulls the object from y
        // = 0.3 down to the floor.
        world.Step(Frame);

        Assert.True(agent.IsOnNavMesh);
        Assert.Equal(new Vector3(1, 0, 1), agent.Transform.Position);
        Assert.True(agent.SetDestination(Vector3.Zero));
    }

    [Fact]
    public void A_hole_carved_under_a_standing_agent_takes_it_off_the_mesh_where_it_stands_until_it_is_warped()
    {
        using var world = TestWorld.Create();
        NavScene.Floor(8, 6);
        NavScene.Bake();
        var agent = Agent(0, 0);
        var other = Agent(2.5f, 0, name: "Other");
        foreach (var a in new[] { agent, other })
        {
            // Stopped agents hold a path without walking it, so the positions below can be
            // compared exactly.
            a.IsStopped = true;
            a.SetDestination(new Vector3(-3, 0, 2));
        }
        world.Step(Frame);

        // Half of 0.4 grown by the baked radius 0.5 gives a hole from x = -0.6 to 0.8, which
        // covers the agent at 0 and leaves the one at 2.5 alone.
        NavScene.Obstacle(0.1f, 0, new Vector3(0.4f, 1, 0.4f));
        world.Step(Frame);

        Assert.False(agent.IsOnNavMesh);
        Assert.False(agent.HasPath);
        Assert.Equal(Vector3.Zero, agent.NextPosition);
        Assert.Equal(Vector3.Zero, agent.Transform.Position);
        // The agent beside the hole keeps its ground and its path, computed again over the new mesh.
        Assert.True(other.IsOnNavMesh);
        Assert.Equal(new Vector3(2.5f, 0, 0), other.NextPosition);
        Assert.True(other.HasPath);

        // Later rebuilds do not pull it back in; a warp does, to the hole's edge 0.6 m away.
        NavScene.Obstacle(-2, 2, new Vector3(0.4f, 1, 0.4f));
        world.Step(Frame);
        Assert.False(agent.IsOnNavMesh);
        Assert.True(agent.Warp(agent.NextPosition));
        Assert.Equal(-0.6f, agent.NextPosition.X, 2);
        Assert.True(NavScene.OnMesh(agent.NextPosition));
    }

    [Fact]
    public void A_disabled_agent_is_off_the_mesh_and_is_placed_again_where_its_object_is_when_enabled()
    {
        using var world = TestWorld.Create();
        NavScene.Floor(8, 6);
        NavScene.Bake();
        var agent = Agent(0, 0);
        agent.SetDestination(new Vector3(3, 0, 0));
        // Ten frames of walking give the agent a path and a velocity that disabling has to clear.
        world.StepFrames(10, Frame);

        agent.Enabled = false;
        Assert.False(agent.IsOnNavMesh);
        Assert.False(agent.HasPath);
        Assert.Equal(Vector3.Zero, agent.Velocity);
        Assert.False(agent.SetDestination(Vector3.Zero));
        Assert.False(agent.Warp(Vector3.Zero));

        // The height of 0.2 shows that nothing pulls the object to the floor while its agent is
        // disabled.
        agent.Transform.Position = new Vector3(-2, 0.2f, 1);
        world.StepFrames(10, Frame);
        Assert.Equal(new Vector3(-2, 0.2f, 1), agent.Transform.Position);

        agent.Enabled = true;
        Assert.True(agent.IsOnNavMesh);
        Assert.Equal(new Vector3(-2, 0, 1), agent.NextPosition);
    }

    [Fact]
    public void An_object_moved_by_hand_takes_its_agent_along_and_the_path_is_computed_again_from_there()
    {
        using var world = TestWorld.Create();
        NavScene.Floor(8, 6);
        NavScene.Bake();
        var agent = Agent(-3, 0);
        agent.SetDestination(new Vector3(3, 0, 0));
        world.StepFrames(10, Frame);

        agent.Transform.Position = new Vector3(1, 0, 2);
        // NextPosition follows the transform at once; the path is only computed again in the next
        // step.
        Assert.Equal(new Vector3(1, 0, 2), agent.NextPosition);
        world.Step(Frame);
        var corners = agent.Path.Corners;
        Assert.Equal(2, corners.Length);
        // The agent may already walk during that step, about 0.03 m at 2 m/s, hence the loose
        // match.
        Assert.True(Flat(corners[0], new Vector3(1, 0, 2)) < 0.1f);
        Assert.True(StepUntil(world, () => Arrived(agent)));
        Assert.True(Flat(agent.NextPosition, new Vector3(3, 0, 0)) < 1e-3f);

        // Far from any mesh: off it, and the transform is left where it was put.
        agent.Transform.Position = new Vector3(9, 0, 0);
        world.Step(Frame);
        Assert.False(agent.IsOnNavMesh);
        Assert.Equal(new Vector3(9, 0, 0), agent.Transform.Position);
    }
}
