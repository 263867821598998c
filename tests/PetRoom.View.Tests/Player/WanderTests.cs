/*
 * Steps a whole scene frame by frame and watches the guest pet's controller and navigation agent
 * from outside. Each test builds its own scene, so no state passes between tests. A path on the
 * agent stands for a walk, and BehaviorStartTime is the moment from which the start delay is
 * counted. A changed room context is checked after a further step, so the order is set, step,
 * assert.
 */
using System.Numerics;
using PetRoom.Engine;

namespace PetRoom.View.Tests.Player;

// The visited owner's pet strolling on its own: when it starts, where it goes, and what stops it.
public sealed class WanderTests
{
    // The start delay, give or take the one frame a stepped clock may land on either side of it.
    private const float JustBefore = 5f - (2f / 60f);
    /// <summary>
    /// At 60 frames a second the pair spans about 4.967 s to 5.017 s, so a walk must begin inside a
    /// window of three frames.
    /// </summary>
    private const float JustAfter = 5f + (1f / 60f);

    [Fact]
    public void The_visited_owners_pet_starts_wandering_and_takes_its_first_walk_after_the_start_delay()
    {
        // The capture opens before the scene is built, because the message is expected before the
        // first step of the clock.
        using var cap = Log.Capture();
        using var scene = new WanderScene();
        var controller = scene.Controller;
        var started = controller.BehaviorStartTime;

        Assert.True(controller.IsStarted);
        Assert.True(controller.AutoWanderActive);
        Assert.False(controller.CanBeControlled);
        Assert.Contains("[PlayerController] 自动漫游已启用（GuestPlayer），5秒后生效", cap.Messages);

        scene.StepTo(started + JustBefore);
        Assert.False(scene.Agent.HasPath);
        scene.StepTo(started + JustAfter);
        Assert.True(scene.Agent.HasPath);
    }

    [Fact]
    public void Wander_targets_keep_clear_of_the_other_pet_the_mesh_edge_and_solid_colliders()
    {
        using var scene = new WanderScene();
        var world = scene.Room.World;
        var radius = scene.Agent.Radius;
        var targets = new List<Vector3>();
        var end = scene.Now + 60f;
        while (scene.Now < end)
        {
            scene.Room.Step();
            // A destination is recorded when it differs from the last one, so a walk that lasts
            // many frames counts once.
            if (scene.Agent.HasPath && (targets.Count == 0 || targets[^1] != scene.Agent.Destination)) targets.Add(scene.Agent.Destination);
        }

        Assert.True(targets.Count >= 5, $"only {targets.Count} walks in a minute");
        foreach (var target in targets)
        {
            // The other pet's position is read after the run, so the check relies on that pet
            // standing still meanwhile.
            Assert.True((target - scene.OwnPet.Transform.Position).Flat().Length() >= radius + 0.6f);
            // The 0.18 m floor decides up to a radius of 0.24 m, where (0.24 + 0.12) / 2 is also
            // 0.18; a wider agent needs more room. A target with no edge found passes.
            if (world.Navigation.FindClosestEdge(target, out var edge, NavMesh.AllAreas))
                Assert.True(edge.Distance >= MathF.Max(0.18f, (radius + 0.12f) / 2f), $"{target} is {edge.Distance} m from the edge");
            // The sphere's centre is raised by 0.12 m but its radius grows as much, so it still
            // reaches one agent radius below the target. That is why ground colliders, and the
            // guest's own, have to be left out of the result.
            var near = world.Physics.OverlapSphere(target + new Vector3(0f, 0.12f, 0f), radius + 0.12f, LayerMask.Everything, QueryTriggerInteraction.Collide);
            Assert.DoesNotContain(near, c => !c.IsTrigger && !c.CompareTag(RoomTags.Ground) && !c.Transform.IsChildOf(scene.Guest.Transform));
        }
    }

    [Fact]
    public void When_it_may_no_longer_wander_it_stops_and_when_it_may_again_it_waits_a_new_start_delay()
    {
        using var scene = new WanderScene();
        var controller = scene.Controller;
        scene.StepTo(controller.BehaviorStartTime + JustAfter);
        Assert.True(scene.Agent.HasPath);

        // Naming the viewer as owner too ends the visit, which takes the right to wander away on
        // the next step.
        scene.Bridge.SetRoomContext(WanderScene.Viewer, WanderScene.Viewer);
        scene.Room.Step();
        Assert.False(controller.IsStarted);
        Assert.False(controller.AutoWanderActive);
        Assert.False(scene.Agent.HasPath);

        // The pause moves the clock on, so a start time left over from the first run could not
        // equal the new one.
        scene.StepTo(scene.Now + 1f);
        scene.Bridge.SetRoomContext(WanderScene.Owner, WanderScene.Viewer);
        scene.Room.Step();
        Assert.True(controller.IsStarted);
        Assert.Equal(scene.Now, controller.BehaviorStartTime);
        scene.StepTo(controller.BehaviorStartTime + JustBefore);
        Assert.False(scene.Agent.HasPath);
        scene.StepTo(controller.BehaviorStartTime + JustAfter);
        Assert.True(scene.Agent.HasPath);
    }

    [Fact]
    public void Six_failed_draws_clear_the_current_path_and_the_next_attempt_comes_the_interval_later()
    {
        using var scene = new WanderScene();
        var controller = scene.Controller;
        // No draw can reach 0.45 m; a held path is not a walk, so the attempt runs.
        controller.moveRadius = 0f;
        // The path is set by hand and the agent held still, so its disappearance can be put down
        // to the failed attempt and not to an arrival.
        Assert.True(scene.Agent.SetDestination(scene.Guest.Transform.Position + new Vector3(-1f, 0f, 0f)));
        scene.Agent.IsStopped = true;
        var planned = controller.NextMoveTime;

        while (controller.NextMoveTime == planned) scene.Room.Step();

        // The loop ends on the frame that replans, so the current time is the time of the attempt.
        // The 0.02 s tolerance is a little over one frame of 0.0167 s.
        Assert.Equal(controller.BehaviorStartTime + 5f, scene.Now, 0.02f);
        Assert.False(scene.Agent.HasPath);
        Assert.Equal(scene.Now + controller.moveInterval, controller.NextMoveTime, 4);
    }

    [Fact]
    public void An_all_false_control_state_stops_wander_steps_until_the_next_decision_starts_them_with_a_new_delay()
    {
        using var scene = new WanderScene();
        var controller = scene.Controller;
        scene.StepTo(controller.BehaviorStartTime + JustAfter);
        // Ending the first walk here keeps its path from being mistaken for a new one in the
        // checks below.
        scene.Move.StopMove();

        // The state applies at once, without a step; the next step then decides afresh and sets a
        // new start time.
        controller.ApplyControlState(default);
        Assert.False(controller.IsStarted);

        scene.Room.Step();
        Assert.True(controller.IsStarted);
        Assert.Equal(scene.Now, controller.BehaviorStartTime);
        scene.StepTo(controller.BehaviorStartTime + JustBefore);
        Assert.False(scene.Agent.HasPath);
        scene.StepTo(controller.BehaviorStartTime + JustAfter);
        Assert.True(scene.Agent.HasPath);
    }
}
