namespace PetRoom.View;

/// <summary>The furniture catalogue: the packaged asset's form and the answer to the host's catalogue request.</summary>
[Serializable]
public sealed class FurnitureCatalogData
{
    /// <summary>The room owner in the answer; ignored in the asset.</summary>
    public string? userId;
    /// <summary>Must be non-empty in the asset.</summary>
    public string? catalogVersion;
    /// <summary>Must be non-empty in the asset; replaced by the hash of the content.</summary>
    public string? catalogHash;
    /// <summary>In asset order.</summary>
    public List<FurnitureCatalogCategory>? categories = [];
}
