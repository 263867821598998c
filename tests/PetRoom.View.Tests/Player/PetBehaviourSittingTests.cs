/*
 * Checks how the pet sits on sofas and chairs, from the approach to getting up again. Every test
 * builds its own PetBehaviourScene, adds furniture, starts the approach by a click or by
 * StartFurnitureInteraction, and steps the frames by hand. HasFurnitureTask covers the walk; once
 * seated, CurrentSittingFurniture, SittingGraph and SittingReturnPosition describe the state.
 * Agent and Move are off while the pet sits, so several tests that end an approach or a sitting
 * check that both are on again.
 */
using System.Numerics;
using PetRoom.Engine;

namespace PetRoom.View.Tests.Player;

// Tapping a sofa or chair: the pet walks to a spot in front, sits, loops the seated pose, and gets up where it stood.
public sealed class PetBehaviourSittingTests
{
    // A 2 m sofa whose front faces the camera (-z), in front of the pet.
    private static readonly Vector3 SofaAt = new(0f, 0f, 1.5f);

    /// <summary>
    /// Turned 180 degrees, the sofa spans x from -1 to 1, and its 0.8 m depth around z = 1.5 puts
    /// the front edge at z = 1.1.
    /// </summary>
    private static GameObject AddSofa(PetBehaviourScene scene)
        => scene.AddPiece("sofa", "Sofa", SofaAt, new Vector3(2f, 0.8f, 0.8f), rotationY: 180f);

    /// <summary>
    /// The seat is reached only after a walk, so this steps until the pet sits; callers can then
    /// read its pose and SittingReturnPosition at once.
    /// </summary>
    private static void TapAndSit(PetBehaviourScene scene, Vector3 point)
    {
        scene.Click(point);
        scene.StepUntil(() => scene.Behaviour.SittingOnFurniture, 12);
    }

    [Fact]
    public void Tapping_the_left_end_of_the_sofa_seats_the_pet_there_facing_out_and_clear_of_the_edge()
    {
        using var scene = new PetBehaviourScene();
        var sofa = AddSofa(scene);

        // x = -0.85 is on the sofa but too near its end: half the width less 15 % of 2 m is 1 -
        // 0.3 = 0.7, so the seat has to move inward.
        TapAndSit(scene, new Vector3(-0.85f, 0.8f, 1.3f));

        var b = scene.Behaviour;
        Assert.Same(sofa, b.CurrentSittingFurniture);
        Assert.True(b.SittingReturnPosition.X < -0.3f, $"approached near the tapped end, from {b.SittingReturnPosition}");
        Assert.True(b.SittingReturnPosition.Z < SofaAt.Z - 0.4f, $"approached from the front, from {b.SittingReturnPosition}");
        var seat = scene.Pet.Transform.Position;
        // 15 % of the 2 m width stays clear of the end.
        Assert.InRange(seat.X, -0.7f - 0.001f, 0.7f + 0.001f);
        Assert.True(VectorX.Angle(scene.Pet.Transform.Forward.Flat(), VectorX.Back) < 1f, "the pet faces the sofa's front");
        Assert.False(scene.Agent.Enabled);
        Assert.False(scene.Move.Enabled);
    }

    [Fact]
    public void The_seated_pet_is_held_in_place_and_loops_between_0_933_and_3_2_s_of_the_sit_clip()
    {
        using var scene = new PetBehaviourScene();
        AddSofa(scene);
        TapAndSit(scene, new Vector3(0f, 0.8f, 1.3f));
        var seat = scene.Pet.Transform.Position;
        // The model is watched apart from the pet's root, since a clip could shift the model while
        // the root stays still.
        var model = scene.Animator.Transform;
        var modelLocal = model.LocalPosition;

        scene.StepUntil(() => scene.Behaviour.SittingGraph?.Name == "PlayerFurnitureSitTailLoop", 5);
        var graph = scene.Behaviour.SittingGraph!;
        // Compared to one decimal: the loop is entered at its late end, not at its start.
        Assert.Equal(3.2d, graph.Time, 1);
        double min = double.MaxValue, max = double.MinValue;
        var turns = 0;
        var lastSpeed = graph.Speed;
        // At 60 frames a second this is 6 s; one pass of 3.2 - 0.933 = 2.267 s at normal speed
        // gives two turns within 4.6 s.
        for (var i = 0; i < 60 * 6; i++)
        {
            scene.Step();
            min = Math.Min(min, graph.Time);
            max = Math.Max(max, graph.Time);
            if (graph.Speed != lastSpeed) turns++;
            lastSpeed = graph.Speed;
            Assert.Equal(seat, scene.Pet.Transform.Position);
            Assert.Equal(modelLocal, model.LocalPosition);
        }
        // Each end must be reached to within 0.02 s. The low end may be undershot by that much,
        // the high end not passed by more than 0.001 s.
        Assert.InRange(min, 28d / 30d - 0.02, 28d / 30d + 0.001);
        Assert.InRange(max, 3.2d - 0.02, 3.2d + 0.001);
        Assert.True(turns >= 2, "the loop turned at both ends");
    }

    [Fact]
    public void Tapping_the_seated_pet_keeps_it_seated_and_a_floor_tap_puts_it_back_where_it_stood_able_to_walk()
    {
        using var scene = new PetBehaviourScene();
        AddSofa(scene);
        TapAndSit(scene, new Vector3(0f, 0.8f, 1.3f));
        var b = scene.Behaviour;
        var stood = b.SittingReturnPosition;
        scene.StepSeconds(0.6);

        // The tap is taken, hence true, yet must not end the sitting.
        Assert.True(b.TryHandlePointerClick(scene.Screen(scene.PetCentre), EventSystem.MousePointerId));
        scene.Step();
        Assert.True(b.SittingOnFurniture);

        scene.StepSeconds(0.6);
        scene.Click(new Vector3(1.5f, 0f, -1.5f));

        Assert.False(b.SittingOnFurniture);
        Assert.Null(b.SittingGraph);
        Assert.True(scene.Agent.Enabled && scene.Move.Enabled);
        // Measured on the floor plane and with some tolerance, because the tap that gets the pet
        // up also sends it walking to the tapped spot.
        Assert.True(Vector3.Distance(stood.Flat(), scene.Pet.Transform.Position.Flat()) < 0.36f, $"stands at {scene.Pet.Transform.Position}, stood at {stood}");
        Assert.True(scene.Move.TrySetDestination(new Vector3(-1.5f, 0f, -1.5f)));
        scene.StepSeconds(0.5);
        Assert.True(scene.Move.IsMoving() || scene.Agent.Velocity.Length() > 0.05f, "the pet walks off");
    }

    [Fact]
    public void A_floor_tap_that_gets_the_seated_pet_up_also_walks_it_to_the_tapped_spot()
    {
        using var scene = new PetBehaviourScene();
        AddSofa(scene);
        TapAndSit(scene, new Vector3(0f, 0.8f, 1.3f));
        scene.StepSeconds(0.6);

        var target = new Vector3(1.5f, 0f, -1.5f);
        scene.Click(target);

        Assert.False(scene.Behaviour.SittingOnFurniture);
        scene.StepUntil(() => Vector3.Distance(scene.Pet.Transform.Position.Flat(), target.Flat()) < 0.3f, 8);
    }

    [Fact]
    public void A_chair_is_sat_on_facing_its_right()
    {
        using var scene = new PetBehaviourScene();
        var chair = scene.AddPiece("chair", "Chair", new Vector3(1.2f, 0f, 1.2f), new Vector3(0.6f, 0.8f, 0.6f), rotationY: 180f);
        // With the same half turn as the sofa the chair's right points to -x, so a pet facing the
        // front, -z, would be 90 degrees off.
        var right = chair.Transform.Right.Flat();

        scene.Behaviour.StartFurnitureInteraction(chair, fromClick: true, sitFromCurrentPosition: false, preferredPoint: null);
        scene.StepUntil(() => scene.Behaviour.SittingOnFurniture, 12);

        Assert.True(VectorX.Angle(scene.Pet.Transform.Forward.Flat(), right) < 1f, "faces the chair's right");
        Assert.True(Vector3.Dot(scene.Behaviour.SittingReturnPosition - chair.Transform.Position, right) > 0f, "approached from the right side");
    }

    [Fact]
    public void A_seat_removed_while_the_pet_walks_to_it_ends_the_approach_and_leaves_the_pet_standing()
    {
        using var scene = new PetBehaviourScene();
        var sofa = AddSofa(scene);
        scene.Click(new Vector3(0f, 0.8f, 1.3f));
        // Makes sure the approach is under way, as the later checks would also pass for a pet that
        // never set off.
        Assert.True(scene.Behaviour.HasFurnitureTask);
        scene.StepSeconds(0.2);

        EngineObject.Destroy(sofa);
        scene.Step(2);

        Assert.False(scene.Behaviour.HasFurnitureTask);
        Assert.False(scene.Behaviour.SittingOnFurniture);
        Assert.True(scene.Agent.Enabled && scene.Move.Enabled);
    }

    [Fact]
    public void A_destination_applied_on_the_way_ends_the_approach_and_one_applied_while_seated_gets_the_pet_up()
    {
        using var scene = new PetBehaviourScene();
        AddSofa(scene);
        var b = scene.Behaviour;
        scene.Click(new Vector3(0f, 0.8f, 1.3f));
        scene.StepSeconds(0.2);

        Assert.True(scene.Move.TrySetDestination(new Vector3(1.5f, 0f, -1.5f)));
        // No frame is stepped in between: accepting the destination itself drops the furniture
        // task.
        Assert.False(b.HasFurnitureTask);

        scene.StepSeconds(0.6);
        TapAndSit(scene, new Vector3(0f, 0.8f, 1.3f));
        b.CancelNonMovementActionForNavigation();
        Assert.False(b.SittingOnFurniture);
        Assert.True(scene.Agent.Enabled && scene.Move.Enabled);
    }

    [Fact]
    public void Tapping_the_same_seat_again_does_nothing_and_another_seat_gets_the_pet_up_and_over_there()
    {
        using var scene = new PetBehaviourScene();
        var sofa = AddSofa(scene);
        var chair = scene.AddPiece("chair", "Chair", new Vector3(-1.8f, 0f, -1.2f), new Vector3(0.6f, 0.8f, 0.6f), rotationY: 0f);
        var b = scene.Behaviour;
        TapAndSit(scene, new Vector3(0f, 0.8f, 1.3f));
        scene.StepSeconds(0.6);
        // The same graph object afterwards shows that the pose was not restarted.
        var graph = b.SittingGraph;

        b.StartFurnitureInteraction(sofa, fromClick: true, sitFromCurrentPosition: false, preferredPoint: null);
        scene.Step();
        Assert.Same(sofa, b.CurrentSittingFurniture);
        Assert.Same(graph, b.SittingGraph);

        b.StartFurnitureInteraction(chair, fromClick: true, sitFromCurrentPosition: false, preferredPoint: null);
        // The pet is up as soon as the call returns; the walk to the chair needs the steps that
        // follow.
        Assert.False(b.SittingOnFurniture);
        scene.StepUntil(() => b.SittingOnFurniture, 12);
        Assert.Same(chair, b.CurrentSittingFurniture);
    }
}
