namespace PetRoom.HostClient;

/// <summary>"room.ai.chat.epoch.updated": move the active chat session on to a newer turn.</summary>
public sealed record EpochUpdated() : HostEvent("room.ai.chat.epoch.updated")
{
    public string? RoomUserId { get; init; }

    public string? VisitorUserId { get; init; }

    public int Epoch { get; init; }
}
