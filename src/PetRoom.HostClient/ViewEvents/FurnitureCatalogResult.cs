namespace PetRoom.HostClient;

/// <summary>"room.furniture.catalog.result": the catalogue of buildable pieces, in <see cref="ViewEvent.DataJson"/>.</summary>
public sealed record FurnitureCatalogResult : ViewEvent;
