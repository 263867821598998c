using PetRoom.Engine;

namespace PetRoom.View;

/// <summary>The body of a furniture save: every record of the list, in order, as compact JSON.</summary>
public static class FurnitureSaveBody
{
    public static FurnitureNetworkManager.SaveFurnitureRequest Build(IReadOnlyList<FurnitureNetData?> list)
    {
        ArgumentNullException.ThrowIfNull(list);
        var request = new FurnitureNetworkManager.SaveFurnitureRequest();
        foreach (var record in list)
        {
            if (record is null) continue;
            request.furnitureList.Add(new FurnitureNetworkManager.SaveFurnitureItem
            {
                furnitureId = record.id,
                furnitureType = record.typeName,
                categoryCode = record.categoryCode,
                categoryName = record.categoryName,
                prefabPath = record.prefabPath,
                primitiveType = record.primitiveType,
                position = new PositionResponse { x = record.posX, y = record.posY, z = record.posZ },
                rotation = new PositionResponse { y = record.rotationY },
                scale = new Vector3Response { x = record.scaleX, y = record.scaleY, z = record.scaleZ },
                isInScene = record.isInScene,
            });
        }
        return request;
    }

    /// <exception cref="JsonMappingException">A record holds a value JSON cannot carry (NaN or an infinity).</exception>
    public static string ToJson(IReadOnlyList<FurnitureNetData?> list) => Json.ToJson(Build(list));
}
