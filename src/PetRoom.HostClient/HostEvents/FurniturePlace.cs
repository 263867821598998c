namespace PetRoom.HostClient;

/// <summary>"furniture.place": add one piece (or replace <see cref="ReplaceId"/>) and select it; enters decoration. Not answered.</summary>
public sealed record FurniturePlace() : HostEvent("furniture.place")
{
    public string? RoomUserId { get; init; }

    public string? ReplaceId { get; init; }

    public FurnitureItem? Furniture { get; init; }
}
