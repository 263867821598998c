using System.Numerics;

namespace PetRoom.View;

/// <summary>
/// The timing rules around a pet's one-shot actions: how far the turn toward the viewer has got, how long each
/// wait on the animator may last (so a broken animator can never keep an action going), the tap spacing, and
/// when automatic behaviour may go on afterwards.
/// </summary>
public static class ActionTiming
{
    /// <summary>At most this long waiting for the idle state before an action.</summary>
    public const float IdleWaitLimit = 2f;

    /// <summary>At most this long waiting for the action state to begin.</summary>
    public const float EnterWaitLimit = 1f;

    /// <summary>At most this long for the action itself.</summary>
    public const float ActionWaitLimit = 10f;

    /// <summary>Real-time seconds between two accepted taps.</summary>
    public const float LocalClickInputCooldown = 0.5f;

    /// <summary>Fraction of a turn lasting <paramref name="duration"/> after <paramref name="elapsed"/> s; 1 at once when the duration is not positive.</summary>
    public static float TurnFraction(float elapsed, float duration)
        => duration <= 0f ? 1f : Math.Clamp(elapsed / duration, 0f, 1f);

    /// <summary>A bounded wait is over: its condition holds or its limit is reached.</summary>
    public static bool WaitOver(bool conditionMet, float elapsed, float limit) => conditionMet || elapsed >= limit;

    /// <summary>A tap at real time <paramref name="now"/> comes too soon after the one accepted at <paramref name="lastAccepted"/>.</summary>
    public static bool TooSoon(float now, float lastAccepted) => now - lastAccepted < LocalClickInputCooldown;

    /// <summary>The next random walk after an action: not before it was due, and not before a fresh interval from now.</summary>
    public static float NextWalkAfterAction(float currentNext, float now, float interval) => MathF.Max(currentNext, now + interval);

    /// <summary>Automatic behaviour may run: <paramref name="resumeDelay"/> has passed since the last input.</summary>
    public static bool AutoBehaviourDue(float now, float lastUserInput, float resumeDelay) => now - lastUserInput >= resumeDelay;

    /// <summary>The flat distance from a random walk target to the nearest guest is at least <paramref name="keepClear"/>.</summary>
    public static bool ClearOfGuests(Vector3 target, IEnumerable<Vector3> guests, float keepClear)
    {
        ArgumentNullException.ThrowIfNull(guests);
        foreach (var g in guests)
        {
            var d = new Vector2(target.X - g.X, target.Z - g.Z);
            if (d.Length() < keepClear) return false;
        }
        return true;
    }

    /// <summary>m kept between a random walk target and a guest: the agent radius + 0.6 (0.9 without an agent).</summary>
    public static float GuestKeepClear(float? agentRadius) => agentRadius is { } r ? r + 0.4f + 0.2f : 0.9f;
}
