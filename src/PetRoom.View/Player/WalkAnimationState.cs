namespace PetRoom.View;

/// <summary>
/// Walk or idle for the walk animation, decided with hysteresis (start above one speed, stop below a lower one)
/// and shown only once a new decision has held for a settle time, so speed wobbling around a threshold does not
/// toggle it.
/// </summary>
public sealed class WalkAnimationState
{
    private bool pendingState;
    private float pendingSince = -1f;

    /// <summary>Whether the walk animation shows walking.</summary>
    public bool IsWalking { get; private set; }

    /// <summary>Whether a change is waiting for its settle time.</summary>
    public bool HasPendingChange => pendingSince >= 0f;

    /// <summary>
    /// The wish to walk: an active move path always; otherwise, while walking, a released agent faster than
    /// <paramref name="stopThreshold"/>, and while idle, a speed of at least <paramref name="startThreshold"/>.
    /// </summary>
    public bool WishesToWalk(bool activeMovePath, bool agentStopped, float speed, float startThreshold, float stopThreshold)
        => IsWalking
            ? activeMovePath || (!agentStopped && speed > stopThreshold)
            : activeMovePath || speed >= startThreshold;

    /// <summary>Applies <paramref name="wish"/> once it has persisted <paramref name="settleTime"/> (game time <paramref name="now"/>).</summary>
    public void Settle(bool wish, float now, float settleTime)
    {
        if (wish == IsWalking)
        {
            pendingSince = -1f;
            return;
        }
        if (pendingSince < 0f || pendingState != wish)
        {
            pendingState = wish;
            pendingSince = now;
        }
        if (now - pendingSince < settleTime) return;
        IsWalking = wish;
        pendingSince = -1f;
    }

    /// <summary>Idle, nothing pending.</summary>
    public void Reset()
    {
        IsWalking = false;
        pendingState = false;
        pendingSince = -1f;
    }
}
