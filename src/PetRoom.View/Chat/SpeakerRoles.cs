namespace PetRoom.View;

/// <summary>Which pet speaks an utterance: the viewer's own pet or a guest pet, by the speaker's id and role.</summary>
public static class SpeakerRoles
{
    /// <summary>Whether the viewer's own pet speaks; <paramref name="currentUserId"/> is the viewer.</summary>
    public static bool IsOwnPetSpeaker(string? speakerId, string? speakerRole, string? roomUserId, string? visitorUserId, string? currentUserId)
    {
        if (IdMatches(speakerId, currentUserId)) return true;
        switch ((speakerRole ?? string.Empty).Trim().ToLowerInvariant())
        {
            case "my_pet":
            case "self_pet":
                return true;
            case "owner":
            case "owner_pet":
            case "room_owner_pet":
                return IdMatches(roomUserId, currentUserId);
            case "visitor":
            case "visitor_pet":
                return IdMatches(visitorUserId, currentUserId) || string.IsNullOrEmpty(visitorUserId);
            default:
                if (IdMatches(speakerId, roomUserId)) return IdMatches(roomUserId, currentUserId);
                if (IdMatches(speakerId, visitorUserId)) return IdMatches(visitorUserId, currentUserId);
                return false;
        }
    }

    /// <summary>Both non-empty and <paramref name="value"/> equals or contains <paramref name="userId"/>.</summary>
    public static bool IdMatches(string? value, string? userId)
        => !string.IsNullOrEmpty(value) && !string.IsNullOrEmpty(userId) && value.Contains(userId, StringComparison.Ordinal);
}
