/*
 * Checks who steers the pet: PlayerController holds a pair of flags, and the pet's tag is applied
 * on top of them. SetControllable changes control and, when it takes control away, also starts the
 * AI behaviour and raises OnBehaviorStarted. CaptureControlState and ApplyControlState move both
 * flags as one value without touching a walk. PlayerMove.CanBeControlled has to agree with the
 * controller, so several tests ask both.
 */
using PetRoom.Engine;

namespace PetRoom.View.Tests.Player;

// The pet's control state: switching user control, the behaviour it starts and stops, capture and restore.
public sealed class PlayerControllerTests : IDisposable
{
    private readonly PlayerMoveScene _scene = new();

    public void Dispose() => _scene.Dispose();

    private PlayerController Controller => _scene.Pet.GetComponent<PlayerController>()!;

    [Fact]
    public void Taking_control_away_starts_the_behaviour_the_next_frame_stops_it_and_giving_control_back_restores_taps()
    {
        var controller = Controller;
        var started = 0;
        controller.OnBehaviorStarted += () => started++;
        using var cap = Log.Capture();

        // Flags, event and log are all checked before any frame runs, so the whole switch must
        // happen inside this call.
        controller.SetControllable(false);
        Assert.False(controller.CanBeControlled);
        Assert.False(_scene.Move.CanBeControlled());
        Assert.True(controller.IsStarted);
        Assert.Equal(1, started);
        // The list is compared whole, so the order counts: the behaviour reports its start before
        // the switch to AI is logged.
        Assert.Equal(["[PlayerController] AI行为开始（Player），5秒后生效", "[PlayerController] 切换到AI控制"], cap.Messages);

        // One frame is enough to clear the started flag, while control stays away from the user.
        _scene.Room.Step();
        Assert.False(controller.IsStarted);
        Assert.False(controller.CanBeControlled);

        controller.SetControllable(true);
        Assert.True(controller.CanBeControlled);
        Assert.True(controller.IsControlledByPlayer);
        Assert.True(_scene.Move.CanBeControlled());
        Assert.Equal("[PlayerController] 切换到玩家控制", cap.Messages.Last());
        Assert.Equal(1, started);
    }

    [Fact]
    public void Starting_the_behaviour_does_nothing_on_a_controllable_pet_or_a_started_one()
    {
        var controller = Controller;
        var started = 0;
        controller.OnBehaviorStarted += () => started++;

        // A fresh pet is controllable, so the call is refused and the event is not raised.
        controller.StartAIBehavior();
        Assert.False(controller.IsStarted);

        controller.ApplyControlState(new PlayerController.ControlState(false, false));
        controller.StartAIBehavior();
        // The second call finds the behaviour already started, which keeps the event count at 1.
        controller.StartAIBehavior();
        Assert.True(controller.IsStarted);
        Assert.Equal(1, started);
    }

    [Fact]
    public void A_guest_pet_never_takes_user_control()
    {
        var controller = Controller;
        _scene.Pet.Tag = RoomTags.GuestPlayer;
        using var cap = Log.Capture();

        controller.SetControllable(true);
        Assert.Contains("[PlayerController] GuestPlayer is sync-driven and cannot be locally controlled.", cap.Messages);
        Assert.False(controller.IsStarted);
        // Asks for both flags on a guest: the first is forced to false, the second is kept as
        // given.
        controller.ApplyControlState(new PlayerController.ControlState(true, true));
        Assert.Equal(new PlayerController.ControlState(false, true), controller.CaptureControlState());
    }

    [Fact]
    public void Only_the_owner_pets_tag_lets_the_user_steer()
    {
        var controller = Controller;
        var move = _scene.Move;
        _scene.Pet.Tag = Tags.Untagged;

        // The stored flag remains true without the owner's tag. Only the answer to CanBeControlled
        // changes, so a captured state does not tell whether the user can steer.
        Assert.Equal(new PlayerController.ControlState(true, false), controller.CaptureControlState());
        Assert.False(controller.CanBeControlled);
        Assert.False(move.CanBeControlled());
    }

    [Fact]
    public void Applying_a_state_sets_both_flags_and_leaves_a_walk_alone()
    {
        var controller = Controller;
        Assert.True(_scene.Move.TrySetDestination(_scene.Ahead(0f, 1.5f)));
        // Two frames let the agent take up its path, so the HasPath checks below have something to
        // lose.
        _scene.Room.Step(2);
        var before = controller.CaptureControlState();

        controller.ApplyControlState(new PlayerController.ControlState(false, true));
        Assert.Equal(new PlayerController.ControlState(false, true), controller.CaptureControlState());
        Assert.True(_scene.Agent.HasPath);

        controller.ApplyControlState(before);
        Assert.Equal(new PlayerController.ControlState(true, false), controller.CaptureControlState());
        Assert.True(_scene.Agent.HasPath);
    }

    [Fact]
    public void Stopping_the_behaviour_drops_the_path_and_rebinding_leaves_the_animator_idle()
    {
        var controller = Controller;
        Assert.True(_scene.Move.TrySetDestination(_scene.Ahead(0f, 1.5f)));
        _scene.Room.Step(2);

        controller.StopAIBehavior();
        Assert.False(_scene.Agent.HasPath);

        // Plants a value other than idle, so the 0 below must come from the rebind.
        // PlayerMove.RebindAnimator differs: it leaves such a value alone.
        _scene.Animator.SetInteger("IsMove", 3);
        controller.RebindAnimator();
        Assert.Same(_scene.Animator, controller.CurrentAnimator);
        Assert.Equal(0, _scene.IsMove);
    }
}
