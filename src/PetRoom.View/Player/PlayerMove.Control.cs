using PetRoom.Engine;

namespace PetRoom.View;

// Whether user input may move this pet. Guests never; otherwise the control state, the pet's ownership, or its tag.
public sealed partial class PlayerMove
{
    // Asked every frame: the pet's identity is looked up again only while it has none.
    private Player? player;

    public bool CanBeControlled()
    {
        if (CompareTag(RoomTags.GuestPlayer)) return false;
        // The cached PlayerController's CanBeControlled() answers here once the control state component exists.
        if (!IsAlive(player)) player = GetComponent<Player>();
        if (player is not null) return player.IsLocalControlled;
        return CompareTag(RoomTags.Player);
    }

    public void SetControllable(bool controllable)
    {
        // Forwarded to the cached PlayerController (then control is recomputed) once the control state component
        // exists; without a controller there is nothing to switch.
        _ = controllable;
    }

    public string GetControlStatus() => "[" + Tag + "] " + (CanBeControlled() ? "Controllable" : "AI");

    private void RecomputeControl() => canPlayerControl = CanBeControlled();

    private void HandleInput()
    {
        RecomputeControl();
        if (!canPlayerControl) return;
        HandleTapInput();
    }
}
