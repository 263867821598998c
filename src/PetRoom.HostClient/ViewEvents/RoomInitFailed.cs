namespace PetRoom.HostClient;

/// <summary>"room.init.failed": the room could not be opened; <see cref="Reason"/> is for example "invalid_payload" or "skin_not_found".</summary>
public sealed record RoomInitFailed : ViewEvent
{
    public string RoomUserId { get; init; } = string.Empty;

    public string TargetUserId { get; init; } = string.Empty;

    public string PetId { get; init; } = string.Empty;

    public string Reason { get; init; } = string.Empty;
}
