namespace PetRoom.HostClient;

/// <summary>"room.pet.switch.failed": the skin was not applied; <see cref="Reason"/> is for example "skin_not_found" or "room_mismatch".</summary>
public sealed record PetSwitchFailed : ViewEvent
{
    public string RoomUserId { get; init; } = string.Empty;

    public string TargetUserId { get; init; } = string.Empty;

    public string PetId { get; init; } = string.Empty;

    public string Reason { get; init; } = string.Empty;
}
