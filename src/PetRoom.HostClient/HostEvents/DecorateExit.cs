namespace PetRoom.HostClient;

/// <summary>"decorate.exit": stop decorating; reason (else action) "cancel" restores the furniture, anything else keeps the edits.</summary>
public sealed record DecorateExit() : HostEvent("decorate.exit")
{
    public const string CancelReason = "cancel";

    public string? RoomUserId { get; init; }

    public string? Reason { get; init; }

    public string? Action { get; init; }
}
