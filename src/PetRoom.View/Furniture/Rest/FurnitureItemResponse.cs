namespace PetRoom.View;

/// <summary>One piece as the backend lists it. Absent vectors stay null so their defaults can be told apart.</summary>
[Serializable]
public sealed class FurnitureItemResponse
{
    public string? furnitureId;
    public string? furnitureType;
    public string? categoryCode;
    public string? categoryName;
    public string? typeName;
    public string? thumbnailUrl;
    public string? prefabPath;
    public string? primitiveType;
    public Vector3Response? localScale;
    public PositionResponse? position;
    public PositionResponse? rotation;
    public bool isInScene;
    public bool isSelected;
    public int sort;

    /// <summary>The record this item stands for; fields the backend does not carry keep the record's defaults.</summary>
    public FurnitureNetData ToNetData()
    {
        var record = new FurnitureNetData
        {
            id = furnitureId,
            typeName = typeName ?? furnitureType,
            categoryCode = categoryCode,
            categoryName = categoryName,
            prefabPath = prefabPath,
            primitiveType = primitiveType,
            isInScene = isInScene,
        };
        if (localScale is not null) (record.scaleX, record.scaleY, record.scaleZ) = (localScale.x, localScale.y, localScale.z);
        if (position is not null) (record.posX, record.posY, record.posZ) = (position.x, position.y, position.z);
        record.rotationY = rotation?.y ?? 0f;
        return record;
    }
}
