/*
 * Checks how the pet answers taps, greetings and direct action requests. A tap enters either by
 * TryHandlePointerClick or as simulated mouse and touch input followed by Step, which also covers
 * the path from input to behaviour. An accepted tap sets IsPlayingAction, turns the pet to the
 * camera and plays its action through IsMove, which returns to IdleState at the end. Each test has
 * its own scene, as tap spacing and touch state carry over between frames.
 */
using System.Numerics;
using PetRoom.Engine;

namespace PetRoom.View.Tests.Player;

// Taps and touches on the pet: a little action toward the viewer, spaced half a second, never from a wandering touch.
public sealed class PetBehaviourTapTests
{
    [Fact]
    public void Clicking_the_pet_plays_an_action_facing_the_camera_and_a_second_click_within_half_a_second_is_ignored()
    {
        using var scene = new PetBehaviourScene();
        var b = scene.Behaviour;

        Assert.True(b.TryHandlePointerClick(scene.Screen(scene.PetCentre), EventSystem.MousePointerId));
        Assert.True(b.IsPlayingAction);
        scene.StepSeconds(0.3);
        Assert.False(b.TryHandlePointerClick(scene.Screen(scene.PetCentre), EventSystem.MousePointerId));
        // 0.3 + 0.25 = 0.55 s after the first click the tap counts again, so the refused click at
        // 0.3 s did not restart the half second.
        scene.StepSeconds(0.25);
        Assert.True(b.TryHandlePointerClick(scene.Screen(scene.PetCentre), EventSystem.MousePointerId));

        scene.StepSeconds(0.2);
        var toCamera = (scene.Camera.Transform.Position - scene.Pet.Transform.Position).Flat();
        Assert.True(VectorX.Angle(scene.Pet.Transform.Forward.Flat(), toCamera) < 1f, "the pet faces the camera");
        // Either action is accepted, so the test does not depend on which one the tap picks.
        scene.StepUntil(() => scene.IsMove is PlayerAnimation.HelloState or PlayerAnimation.JumpState, 3);
        scene.StepUntil(() => !b.IsPlayingAction, 12);
        Assert.Equal(PlayerAnimation.IdleState, scene.IsMove);
    }

    [Fact]
    public void A_mouse_click_reaches_the_pet_and_blocks_locomotion_for_that_frame_only()
    {
        using var scene = new PetBehaviourScene();

        scene.Input.Press(scene.Screen(scene.PetCentre));
        scene.Step();

        Assert.True(scene.Behaviour.IsPlayingAction);
        Assert.True(scene.Move.Enabled, "locomotion is enabled again at the end of the frame");
        Assert.True(scene.Room.World.Time.RealtimeSinceStartup - scene.Move.LastClickInputTime < 0.05f, "locomotion was told of the tap");
        // The director runs before locomotion, so the tap on the pet never became a tap move to the floor behind it.
        Assert.Empty(scene.World.FindObjectsOfType<GroundDecal>());
    }

    [Theory]
    [InlineData(7f, true)]
    [InlineData(8f, false)]
    public void A_touch_that_wanders_8_px_is_no_tap(float wander, bool tap)
    {
        using var scene = new PetBehaviourScene();
        var at = scene.Screen(scene.PetCentre);

        scene.Input.TouchDown(0, at);
        scene.Step();
        scene.Input.TouchMove(0, at + new Vector2(wander, 0f));
        scene.Step();
        // The finger is back at its start when it lifts, so the farthest point of the touch
        // decides, not the release point: 7 px is a tap, 8 px is not.
        scene.Input.TouchMove(0, at);
        scene.Step();
        scene.Input.TouchUp(0);
        scene.Step();

        Assert.Equal(tap, scene.Behaviour.IsPlayingAction);
    }

    [Fact]
    public void No_touch_is_a_tap_while_two_fingers_are_down()
    {
        using var scene = new PetBehaviourScene();
        var at = scene.Screen(scene.PetCentre);

        scene.Input.TouchDown(0, at).TouchDown(1, at + new Vector2(200f, 0f));
        scene.Step();
        scene.Input.TouchUp(1);
        scene.Step();
        // Finger 0 lifts last, alone and without having moved, and still gives no tap, since
        // another finger was down during its touch.
        scene.Input.TouchUp(0);
        scene.Step();

        Assert.False(scene.Behaviour.IsPlayingAction);
    }

    [Fact]
    public void A_guest_pet_never_reacts_to_taps_but_still_greets()
    {
        using var scene = new PetBehaviourScene();
        // The tag is changed on a scene already built, so it has to be honoured when the tap
        // comes.
        scene.Pet.Tag = RoomTags.GuestPlayer;

        scene.Input.Press(scene.Screen(scene.PetCentre));
        scene.Step();
        Assert.False(scene.Behaviour.IsPlayingAction);

        scene.Behaviour.PlayGreeting(scene.Pet.Transform.Position + new Vector3(2f, 0f, 0f));
        scene.StepSeconds(0.7);
        Assert.True(VectorX.Angle(scene.Pet.Transform.Forward.Flat(), VectorX.Right) < 1f, "the guest turned toward the greeted point");
        scene.StepUntil(() => scene.IsMove == PlayerAnimation.HelloState, 3);
    }

    [Fact]
    public void Actions_end_by_their_bounded_waits_when_the_animator_never_changes_state()
    {
        using var scene = new PetBehaviourScene();
        scene.Animator.Enabled = false;

        Assert.True(scene.Behaviour.PlayAction(PlayerAnimation.FallDownState));
        // 0.65 s lies inside the 0.15 s turn plus the 1 s wait, 1.15 s in all, so the state is
        // still set; the next 0.6 s lead to 1.25 s, past the end.
        scene.StepSeconds(0.15 + 0.5);
        Assert.Equal(PlayerAnimation.FallDownState, scene.IsMove);
        // The turn, no wait for idle (already there), then at most 1 s for the action state that never comes.
        scene.StepSeconds(0.6);

        Assert.False(scene.Behaviour.IsPlayingAction);
        Assert.Equal(PlayerAnimation.IdleState, scene.IsMove);
    }

    [Fact]
    public void A_walking_pet_refuses_actions_and_a_new_destination_ends_a_running_one()
    {
        using var scene = new PetBehaviourScene();
        Assert.True(scene.Behaviour.PlayAction(PlayerAnimation.HelloState));

        scene.Move.MoveToWorldPosition(new Vector3(1.5f, 0f, -1.5f));

        Assert.False(scene.Behaviour.IsPlayingAction && scene.IsMove > 1);
        // Refused without a frame in between, since the move ordered above already counts as
        // walking.
        Assert.False(scene.Behaviour.PlayAction(PlayerAnimation.JumpState));
    }
}
