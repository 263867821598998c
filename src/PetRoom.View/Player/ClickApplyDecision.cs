namespace PetRoom.View;

/// <summary>
/// When a tap move may be applied: at once when the agent cannot hold it (restart), held back while a path is
/// being computed or the pet turns in place, at once without a restart when it is a smooth redirect, and
/// otherwise only once the tap cooldown since the last accepted tap has passed. Held moves expire.
/// </summary>
public static class ClickApplyDecision
{
    /// <summary>Seconds; minimum spacing of tap moves that restart motion.</summary>
    public const float ClickInputCooldown = 0.15f;

    /// <summary>Seconds; a held-back tap move is dropped after this long.</summary>
    public const float PendingClickMoveTimeout = 0.75f;

    /// <summary>What the pet's agent is doing when a tap move arrives.</summary>
    public readonly record struct AgentState(bool Usable, bool PathPending, bool TurnGateActive);

    /// <summary>
    /// True to apply now; <paramref name="resetMotion"/> then says whether the walk restarts (false for a smooth
    /// redirect). <paramref name="canSmoothRedirect"/> is asked only when it matters.
    /// </summary>
    public static bool ApplyNow(AgentState agent, Func<bool> canSmoothRedirect, float now, float lastClickInputTime, out bool resetMotion)
    {
        ArgumentNullException.ThrowIfNull(canSmoothRedirect);
        resetMotion = true;
        if (!agent.Usable) return true;
        if (agent.PathPending || agent.TurnGateActive) return false;
        if (canSmoothRedirect())
        {
            resetMotion = false;
            return true;
        }
        return now - lastClickInputTime >= ClickInputCooldown;
    }

    /// <summary>A held-back move stamped at <paramref name="stampedAt"/> is too old to apply.</summary>
    public static bool IsExpired(float now, float stampedAt) => now - stampedAt > PendingClickMoveTimeout;
}
