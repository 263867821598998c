namespace PetRoom.HostClient;

/// <summary>"furniture.generate": replace all the room's furniture. Not answered; an empty list is ignored by the view.</summary>
public sealed record FurnitureGenerate() : HostEvent("furniture.generate")
{
    public string? RoomUserId { get; init; }

    public IReadOnlyList<FurnitureItem>? FurnitureList { get; init; }
}
