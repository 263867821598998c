/*
 * Checks that PetSpeechFacing takes control away from a pet's PlayerController when speech begins
 * and restores the captured state when it ends. The tests compare ControlState values before,
 * during and after speech; the default value, with both flags false, means that nobody controls
 * the pet. The last test starts speech through the mouth instead, to see on which object the lock
 * is placed.
 */
using PetRoom.Engine;
using PetRoom.Testing;
using ControlState = PetRoom.View.PlayerController.ControlState;

namespace PetRoom.View.Tests.Player;

// A speaking pet is out of user and autonomous control, and gets back what it had when speech ends.
public sealed class SpeechControlStateTests
{
    [Fact]
    public void The_owner_pet_is_nobodys_while_it_speaks_and_the_users_again_after()
    {
        using var scene = new PetScene();
        var controller = scene.Pet.GetComponent<PlayerController>()!;
        var facing = scene.Pet.AddComponent<PetSpeechFacing>();

        facing.BeginSpeech();
        Assert.Equal(default, controller.CaptureControlState());
        Assert.False(scene.Pet.GetComponent<PlayerMove>()!.CanBeControlled());

        facing.EndSpeech();
        Assert.Equal(new ControlState(true, false), controller.CaptureControlState());
    }

    [Fact]
    public void A_locked_owner_pet_gets_only_its_captured_state_back()
    {
        using var scene = new PetScene();
        var controller = scene.Pet.GetComponent<PlayerController>()!;
        var facing = scene.Pet.AddComponent<PetSpeechFacing>();
        scene.Manager.LockMyPlayer(null);
        var locked = controller.CaptureControlState();

        facing.BeginSpeech();
        facing.EndSpeech();

        // Checking the locked state itself matters: it differs from both the default and the
        // unlocked (true, false), so the next assertion can tell a true restore from either.
        Assert.Equal(new ControlState(false, true), locked);
        Assert.Equal(locked, controller.CaptureControlState());
    }

    [Theory]
    [InlineData(Tags.Untagged, true)]
    [InlineData(RoomTags.GuestPlayer, false)]
    public void Two_starts_and_one_end_restore_the_state_from_before_the_first_and_a_guest_never_gains_control(string tag, bool controllable)
    {
        using var room = new RoomWorld(loadRoom: false);
        var pet = new GameObject("Pet", room.World) { Tag = tag };
        var controller = pet.AddComponent<PlayerController>();
        var facing = pet.AddComponent<PetSpeechFacing>();
        controller.ApplyControlState(new ControlState(true, true));

        facing.BeginSpeech();
        room.Step();
        // The state is already cleared at this point. Capturing it again would overwrite the saved
        // flags with false, and the single end below would restore nothing.
        facing.BeginSpeech();
        Assert.Equal(default, controller.CaptureControlState());
        facing.EndSpeech();

        Assert.False(facing.IsActive);
        // The first flag comes back only for the untagged pet; the guest ends without it although
        // true was applied, while the second flag returns for both.
        Assert.Equal(new ControlState(controllable, true), controller.CaptureControlState());
    }

    [Fact]
    public void A_mouth_adds_a_missing_facing_lock_to_the_pets_controller_object_not_the_root()
    {
        using var rig = new MouthRig(mouth =>
        {
            // The pet must be fetched before it gets a parent, since afterwards Root would be the
            // holder.
            var pet = mouth.Transform.Root.GameObject;
            pet.AddComponent<PlayerController>();
            pet.Transform.SetParent(new GameObject("Holder").Transform, false);
        });

        rig.Mouth.PlayStreamingClip(MouthRig.Clip(1, 1), "text");

        Assert.True(rig.Pet.GetComponent<PetSpeechFacing>()!.IsActive);
        Assert.Null(rig.Pet.Transform.Root.GameObject.GetComponent<PetSpeechFacing>());
    }
}
