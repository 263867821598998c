namespace PetRoom.HostClient;

/// <summary>"room.decorate.cancel": put the furniture back as it was when decorating began.</summary>
public sealed record DecorateCancel() : HostEvent("room.decorate.cancel")
{
    public string? RoomUserId { get; init; }
}
