namespace PetRoom.HostClient;

/// <summary>"decorate.enter": start decorating the own room.</summary>
public sealed record DecorateEnter() : HostEvent("decorate.enter")
{
    public string? RoomUserId { get; init; }
}
