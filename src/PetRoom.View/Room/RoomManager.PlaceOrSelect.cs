using PetRoom.Engine;

namespace PetRoom.View;

// One piece added by the host, or replaced where the old one stood, then selected for editing.
public sealed partial class RoomManager
{
    /// <summary>Adds <paramref name="netData"/>, or rebuilds the piece <paramref name="replaceId"/> (default: its own id) in place, and selects it.</summary>
    public bool HandleFurniturePlaceOrSelect(FurnitureNetData? netData, string? replaceId)
    {
        if (netData is null || string.IsNullOrEmpty(netData.id) || string.IsNullOrEmpty(netData.typeName))
        {
            Log.Warning($"[RoomManager] HandleFurniturePlaceOrSelect: 家具数据缺少 id 或类型 (id={netData?.id}, type={netData?.typeName})");
            return false;
        }
        FillNetDataFromMapping(netData);
        if (string.IsNullOrEmpty(replaceId)) replaceId = netData.id;

        var existing = GetFurnitureById(replaceId);
        if (existing?.gameObject is { IsDestroyed: false } old)
        {
            // A replaced piece keeps where it stood and how it was turned; the rest comes from the new record.
            var (position, rotation) = PlacedPose(existing, old);
            netData.posX = position.X;
            netData.posY = position.Y;
            netData.posZ = position.Z;
            netData.rotationY = rotation;
            ClearCurrentSelectionHighlight();
            RemoveFurnitureInstancesById(replaceId, false);
            CreateFurnitureFromNetData(netData);
            StartCoroutine(FinishAddFurnitureAfterNavMesh());
            var replaced = GetFurnitureById(netData.id);
            if (replaced is null)
            {
                Log.Warning($"[RoomManager] 替换家具失败: replaceId={replaceId}, id={netData.id}");
                return false;
            }
            SelectFurnitureInstance(replaced);
            Log.Info($"[RoomManager] 已替换并选中家具: replaceId={replaceId}, id={netData.id}, type={netData.typeName}");
            return true;
        }
        if (existing is not null) RemoveFurnitureInstancesById(replaceId, false);

        Log.Info($"[RoomManager] 放置新家具: id={netData.id}, type={netData.typeName}");
        ClearCurrentSelectionHighlight();
        CreateFurnitureFromNetData(netData);
        StartCoroutine(FinishAddFurnitureAfterNavMesh());
        var created = GetFurnitureById(netData.id);
        if (created is null)
        {
            Log.Error($"[RoomManager] 放置家具失败: id={netData.id}, type={netData.typeName}");
            return false;
        }
        SelectFurnitureInstance(created);
        Log.Info($"[RoomManager] 已放置并选中家具: id={netData.id}");
        return true;
    }
}
