using PetRoom.Engine;

namespace PetRoom.View;

/// <summary>
/// A "room.pet.switch" request with its ids made whole (absent ones as "") and the refusals it gets before any
/// pet is looked at: no target or no skin, or a room other than the one shown.
/// </summary>
public sealed record PetSwitchRequest(string RoomUserId, string TargetUserId, string RequestedPetId)
{
    public const string InvalidPayload = "invalid_payload";
    public const string RoomMismatch = "room_mismatch";
    public const string TargetNotFound = "target_not_found";

    /// <summary>The request in a data text; throws <see cref="JsonMappingException"/> for a text that is no such record.</summary>
    public static PetSwitchRequest Read(string json) => From(Json.FromJson<JNIToAndroidManager.PetSwitchData>(json));

    public static PetSwitchRequest From(JNIToAndroidManager.PetSwitchData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        return new PetSwitchRequest(data.roomUserId ?? string.Empty, data.targetUserId ?? string.Empty, data.petId ?? string.Empty);
    }

    /// <summary>The requested skin in canonical form, whichever alias the host used.</summary>
    public string PetId => PetSkinManager.NormalizePetId(RequestedPetId);

    /// <summary>Whether the request names both the user whose pet changes and a skin.</summary>
    public bool IsComplete => TargetUserId.Length > 0 && RequestedPetId.Length > 0;

    /// <summary>The fields an incomplete request lacks, for the log ("" when complete).</summary>
    public string MissingFields => (TargetUserId.Length, RequestedPetId.Length) switch
    {
        (0, 0) => "targetUserId and petId",
        (0, _) => "targetUserId",
        (_, 0) => "petId",
        _ => string.Empty,
    };

    /// <summary>Whether the request is for the room shown; a request without a room never is.</summary>
    public bool IsForRoom(string? shownRoomUserId) => RoomUserId.Length > 0 && RoomUserId == (shownRoomUserId ?? string.Empty);
}
