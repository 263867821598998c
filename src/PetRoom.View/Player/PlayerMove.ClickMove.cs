using PetRoom.Engine;

namespace PetRoom.View;

// The tap-move state the locomotion operations reset. Taps themselves, the held-back tap move and the ground
// markers come with tap-to-move; until then no tap move is ever pending.
public sealed partial class PlayerMove
{
    private const float ClickInputCooldown = 0.15f;

    private float lastClickInputTime = -ClickInputCooldown;
    private bool hasPendingClickMove;

    /// <summary>Real time of the last tap taken (by a tap move or the behaviour director).</summary>
    internal float LastClickInputTime => lastClickInputTime;

    /// <summary>A tap was taken by the behaviour director: a tap move right after it must not restart motion.</summary>
    public void NotifyLocalClickInputAccepted() => lastClickInputTime = RealTime;

    private void ClearPendingClickMove()
    {
        if (!hasPendingClickMove) return;
        hasPendingClickMove = false;
    }
}
