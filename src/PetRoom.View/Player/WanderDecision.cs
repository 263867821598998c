namespace PetRoom.View;

/// <summary>
/// Whether a pet wanders on its own this frame: only the visited room owner's pet, on a visit, while decoration
/// does not hold the pets still.
/// </summary>
public static class WanderDecision
{
    public static bool ShouldWander(bool movementBlocked, string? tag, string? currentUserId, string? currentRoomUserId, string? petId)
    {
        if (movementBlocked) return false;
        if (!string.Equals(tag, RoomTags.GuestPlayer, StringComparison.Ordinal)) return false;
        if (string.IsNullOrEmpty(currentUserId) || string.IsNullOrEmpty(currentRoomUserId)) return false;
        if (string.Equals(currentUserId, currentRoomUserId, StringComparison.Ordinal)) return false;
        return string.Equals(petId, currentRoomUserId, StringComparison.Ordinal);
    }

    /// <summary>Seconds to the next wander attempt: the interval, jittered by <paramref name="jitter"/> only after a move started, at least 1 s.</summary>
    public static float NextAttemptDelay(float moveInterval, bool moveStarted, float jitter) => MathF.Max(moveInterval + (moveStarted ? jitter : 0f), 1f);
}
