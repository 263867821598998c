using PetRoom.Engine;

namespace PetRoom.View;

// Whether user input may move this pet. Guests never; otherwise the control state, the pet's ownership, or its tag.
public sealed partial class PlayerMove
{
    // Asked every frame: the pet's control state and identity are looked up again only while it has none.
    private PlayerController? controller;
    private Player? player;

    public bool CanBeControlled()
    {
        if (CompareTag(RoomTags.GuestPlayer)) return false;
        if (!IsAlive(controller)) controller = GetComponent<PlayerController>();
        if (controller is not null) return controller.CanBeControlled;
        if (!IsAlive(player)) player = GetComponent<Player>();
        if (player is not null) return player.IsLocalControlled;
        return CompareTag(RoomTags.Player);
    }

    public void SetControllable(bool controllable)
    {
        // Without a controller there is nothing to switch.
        if (!IsAlive(controller)) return;
        controller!.SetControllable(controllable);
        RecomputeControl();
    }

    public string GetControlStatus() => "[" + Tag + "] " + (CanBeControlled() ? "Controllable" : "AI");

    private void RecomputeControl() => canPlayerControl = CanBeControlled();

    private void CacheController() => controller = GetComponent<PlayerController>();

    private void HandleInput()
    {
        RecomputeControl();
        if (!canPlayerControl) return;
        HandleTapInput();
    }
}
