/*
 * Drives the pet's unattended behaviour frame by frame and watches its flags, its animator state
 * and its walk destinations. The tests shorten the delay of the behaviour they want and push the
 * others out to 1000 s, then disable and enable the component so that the new delays take hold.
 * Random choices are seeded, which keeps a run repeatable.
 */
using System.Numerics;
using PetRoom.Engine;

namespace PetRoom.View.Tests.Player;

// Left alone: the entrance hello, then random walks that keep clear of guests; user input holds them back.
public sealed class PetBehaviourAutoTests
{
    [Fact]
    public void Re_enabling_the_pet_plays_the_entrance_hello_after_2_s()
    {
        using var scene = new PetBehaviourScene();
        var b = scene.Behaviour;
        b.entranceHelloDelay = 2f;
        scene.Pet.SetActive(false);
        // A frame passes while the pet is inactive, so that switching it on again is a real
        // restart.
        scene.Step();
        scene.Pet.SetActive(true);

        // The two checks bracket the 2 s delay: nothing yet at 1.95 s, playing at 2.05 s.
        scene.StepSeconds(1.95);
        Assert.False(b.IsPlayingAction);
        scene.StepSeconds(0.1);
        Assert.True(b.IsPlayingAction);
        scene.StepUntil(() => scene.IsMove == PlayerAnimation.HelloState, 3);
        scene.StepUntil(() => b.EntranceHelloCompleted, 12);
        Assert.Equal(PlayerAnimation.IdleState, scene.IsMove);
    }

    [Fact]
    public void Random_walks_never_pick_a_point_nearer_a_guest_than_the_agent_radius_and_0_6_m()
    {
        using var scene = new PetBehaviourScene();
        RandomX.Seed(7);
        var guest = new GameObject("Guest", scene.World) { Tag = RoomTags.GuestPlayer };
        // The guest stands 0.9 m away, inside the 1.5 m walk radius, so part of the reachable
        // floor is forbidden and the rule is really put to use.
        guest.Transform.Position = scene.Pet.Transform.Position + new Vector3(0.9f, 0f, 0f);
        var b = scene.Behaviour;
        b.randomWalkRadius = 1.5f;
        b.randomWalkInterval = new Vector2(0.5f, 0.5f);
        b.idleActionRandomDelay = new Vector2(1000f, 1000f);
        b.entranceHelloDelay = 0f;
        b.Enabled = false;
        b.Enabled = true;
        var keepClear = scene.Agent.Radius + 0.6f;

        var walks = 0;
        var wasWalking = false;
        for (var frame = 0; frame < 60 * 40; frame++)
        {
            scene.Step();
            // A walk is judged once, on the frame it starts, when the agent already holds its
            // destination. Height is dropped from the distance, and 1 cm is allowed for rounding.
            if (b.AutomaticWalkActive && !wasWalking)
            {
                walks++;
                var d = (scene.Agent.Destination - guest.Transform.Position).Flat().Length();
                Assert.True(d >= keepClear - 0.01f, $"walk {walks} goes to {scene.Agent.Destination}, {d:F2} m from the guest");
            }
            wasWalking = b.AutomaticWalkActive;
        }
        // Without a minimum number of walks the test would pass even if the pet never moved.
        Assert.True(walks >= 5, $"only {walks} random walks");
    }

    [Fact]
    public void A_tap_stops_an_automatic_walk_and_holds_automatic_behaviour_back_for_10_s()
    {
        using var scene = new PetBehaviourScene();
        RandomX.Seed(3);
        var b = scene.Behaviour;
        b.randomWalkInterval = new Vector2(0.5f, 0.5f);
        b.idleActionRandomDelay = new Vector2(1000f, 1000f);
        b.entranceHelloDelay = 0f;
        b.Enabled = false;
        b.Enabled = true;
        scene.StepUntil(() => b.AutomaticWalkActive, 20);

        scene.Click(new Vector3(-1.5f, 0f, -2f));

        Assert.False(b.AutomaticWalkActive);
        // Walks are due every 0.5 s here, so only the hold after the tap can explain a pet still
        // waiting 9.5 s later. The next walk must then come within 3 s.
        scene.StepSeconds(9.5);
        Assert.False(b.AutomaticWalkActive);
        scene.StepUntil(() => b.AutomaticWalkActive, 3);
    }

    [Fact]
    public void Left_alone_the_pet_plays_idle_actions_and_walks_only_between_them()
    {
        using var scene = new PetBehaviourScene();
        RandomX.Seed(11);
        var b = scene.Behaviour;
        b.idleActionRandomDelay = new Vector2(1f, 1f);
        b.randomWalkInterval = new Vector2(0.5f, 0.5f);
        b.entranceHelloDelay = 0f;
        b.Enabled = false;
        b.Enabled = true;
        // The entrance hello is waited out first, so that a hello seen below comes from the idle
        // actions.
        scene.StepUntil(() => b.EntranceHelloCompleted, 15);

        var seen = new HashSet<int>();
        var walks = 0;
        var wasWalking = false;
        for (var i = 0; i < 60 * 60; i++)
        {
            scene.Step();
            // Values 0 and 1 are standing and walking, so only action states are collected.
            if (scene.IsMove > 1) seen.Add(scene.IsMove);
            if (b.AutomaticWalkActive && !wasWalking) walks++;
            wasWalking = b.AutomaticWalkActive;
            Assert.False(b.AutomaticWalkActive && b.IsPlayingAction, "a walk and an action at once");
        }
        // The set is sorted before comparing, so the order in which the actions were played does
        // not matter, but both must occur and no other may.
        Assert.Equal([PlayerAnimation.HelloState, PlayerAnimation.FallDownState], seen.Order());
        Assert.True(walks > 0, "no walk between the actions");
    }
}
