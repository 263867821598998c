namespace PetRoom.HostClient;

/// <summary>"room.furniture.updated": the room's furniture changed elsewhere; ignored while decorating. Not answered.</summary>
public sealed record FurnitureUpdated() : HostEvent("room.furniture.updated")
{
    public string? RoomUserId { get; init; }

    public IReadOnlyList<FurnitureItem>? FurnitureList { get; init; }
}
