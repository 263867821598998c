namespace PetRoom.View;

/// <summary>One piece the host's furniture picker can offer.</summary>
[Serializable]
public sealed class FurnitureCatalogItem
{
    /// <summary>Compared with the ids of the built pieces.</summary>
    public string? furnitureId;
    public string? furnitureType;
    public string? categoryCode;
    public string? categoryName;
    public string? typeName;
    public string? thumbnailBase64;
    public string? thumbnailMime;
    /// <summary>Template path, normalised when the catalogue is loaded.</summary>
    public string? prefabPath;
    public string? primitiveType;
    public Vector3Wrapper? localScale;
    public Vector3Wrapper? position;
    public Vector3Wrapper? rotation;
    public bool defaultInScene;
    /// <summary>While decorating: the piece is placed in the room; otherwise as the asset says.</summary>
    public bool isInScene;
    /// <summary>While decorating: the piece is placed and selected; otherwise as the asset says.</summary>
    public bool isSelected;
    /// <summary>Carried; the view does not sort.</summary>
    public int sort;
}
