namespace PetRoom.View;

/// <summary>One category of the furniture catalogue.</summary>
[Serializable]
public sealed class FurnitureCatalogCategory
{
    public string? categoryCode;
    public string? categoryName;
    public int sort;
    public List<FurnitureCatalogItem>? items = [];
}
