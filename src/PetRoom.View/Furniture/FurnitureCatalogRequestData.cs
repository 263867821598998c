namespace PetRoom.View;

/// <summary>Data of "room.furniture.catalog.request".</summary>
[Serializable]
public sealed class FurnitureCatalogRequestData
{
    /// <summary>Empty means the room shown.</summary>
    public string? roomUserId;
    /// <summary>Read but not used: the whole catalogue is always sent.</summary>
    public string? knownCatalogHash;
}
