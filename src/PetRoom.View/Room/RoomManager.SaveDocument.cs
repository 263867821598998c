using PetRoom.Engine;

namespace PetRoom.View;

// What the save document and the decoration snapshot read from the room: the live pieces as records, and the
// floor pieces that visibly overlap (reported to the host, which decides whether to save).
public sealed partial class RoomManager
{
    /// <summary>One record per listed piece with a live object, in list order, as it stands now.</summary>
    public List<FurnitureNetData> CollectCurrentFurnitureData() => CollectCurrentFurnitureData(null);

    // The same records for every reader; a piece without a live object is left out and handed to onSkipped.
    private List<FurnitureNetData> CollectCurrentFurnitureData(Action<FurnitureInstance>? onSkipped)
    {
        var list = new List<FurnitureNetData>(generatedFurnitureList.Count);
        foreach (var instance in generatedFurnitureList)
        {
            if (instance.gameObject is not { IsDestroyed: false } piece)
            {
                onSkipped?.Invoke(instance);
                continue;
            }
            list.Add(CurrentFurnitureRecord(instance, piece));
        }
        return list;
    }

    /// <summary>Ids of the floor pieces whose visual boxes overlap another's, each once, in order of discovery.</summary>
    public bool DetectFurnitureOverlaps(out List<string> overlappingIds)
    {
        overlappingIds = SaveOverlapScan.Find(generatedFurnitureList);
        return overlappingIds.Count > 0;
    }

    private static FurnitureNetData CurrentFurnitureRecord(FurnitureInstance instance, GameObject piece)
    {
        var (position, rotationY) = PlacedPose(instance, piece);
        return new FurnitureNetData
        {
            id = instance.id,
            typeName = instance.typeName,
            categoryCode = instance.categoryCode,
            categoryName = instance.categoryName,
            prefabPath = instance.prefabPath,
            primitiveType = instance.primitiveType,
            scaleX = instance.localScale.X,
            scaleY = instance.localScale.Y,
            scaleZ = instance.localScale.Z,
            posX = position.X,
            posY = position.Y,
            posZ = position.Z,
            rotationY = rotationY,
            isInScene = piece.ActiveInHierarchy,
        };
    }
}
