namespace PetRoom.View;

/// <summary>One entry of the packaged type-mapping table; it has no type name key, its category name serves as one.</summary>
[Serializable]
public sealed class FurnitureTypeMappingData
{
    public string? categoryName;
    public string? furnitureType;
    public string? categoryCode;
    public string? prefabPath;
    public string? primitiveType;
    /// <summary>Absent means (1, 1, 1).</summary>
    public Vector3Wrapper? localScale;
}
