namespace PetRoom.HostClient;

/// <summary>"room.furniture.catalog.request": ask for the pieces the view can build; answered by <see cref="FurnitureCatalogResult"/>.</summary>
public sealed record FurnitureCatalogRequest() : HostEvent("room.furniture.catalog.request")
{
    public string? RoomUserId { get; init; }

    public string? KnownCatalogHash { get; init; }
}
