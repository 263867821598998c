using PetRoom.Engine;

namespace PetRoom.View;

// Saving: the host asks for the furniture document ("room.furniture.save": every placed piece and the ids of the
// pieces that visibly overlap; field order is the key order of the compact JSON the host reads), stores it or
// refuses it, and confirms with "room.furniture.save.result".
public sealed partial class JNIToAndroidManager
{
    /// <summary>The document: the pieces, then the overlap report.</summary>
    [Serializable]
    public sealed class FurnitureSaveListWrapper
    {
        public List<FurnitureSaveItem> furnitureList = [];
        public bool overlapDetected;
        public int overlapCount;
        public List<string> overlapFurnitureIds = [];
    }

    /// <summary>One piece of the document.</summary>
    [Serializable]
    public sealed class FurnitureSaveItem
    {
        public string furnitureId = string.Empty;
        public string furnitureType = string.Empty;
        public string categoryCode = string.Empty;
        public string categoryName = string.Empty;
        public string prefabPath = string.Empty;
        public string primitiveType = string.Empty;
        public Vec3Raw localScale = new();
        public Vec3Raw scale = new();
        public Vec3Raw position = new();
        public Vec3Raw rotation = new();
        public bool isInScene;
    }

    /// <summary>Data of "room.furniture.save.result".</summary>
    [Serializable]
    public sealed class FurnitureSaveResultData
    {
        public bool success;
        public string? message;
    }

    /// <summary>The document for these records (those without id left out) and overlap ids (absent counts as none).</summary>
    public static string BuildFurnitureSaveJson(IReadOnlyList<FurnitureNetData?>? furnitureList, IReadOnlyList<string>? overlapFurnitureIds)
    {
        var ids = overlapFurnitureIds is null ? [] : new List<string>(overlapFurnitureIds);
        var wrapper = new FurnitureSaveListWrapper
        {
            overlapDetected = ids.Count > 0,
            overlapCount = ids.Count,
            overlapFurnitureIds = ids,
        };
        if (furnitureList is not null)
        {
            foreach (var record in furnitureList)
                if (!string.IsNullOrEmpty(record?.id)) wrapper.furnitureList.Add(ToSaveItem(record));
        }
        return Json.ToJson(wrapper);
    }

    /// <summary>The answer to any failure: nothing to save and overlaps reported, so the host stops the save.</summary>
    public static string BuildBlockedFurnitureSaveJson()
        => Json.ToJson(new FurnitureSaveListWrapper { overlapDetected = true });

    private static FurnitureSaveItem ToSaveItem(FurnitureNetData record) => new()
    {
        furnitureId = record.id ?? string.Empty,
        furnitureType = record.typeName ?? string.Empty,
        categoryCode = record.categoryCode ?? string.Empty,
        categoryName = record.categoryName ?? string.Empty,
        prefabPath = NormalizeResourcesPrefabPath(record.prefabPath),
        primitiveType = string.IsNullOrEmpty(record.primitiveType) ? "Cube" : record.primitiveType,
        localScale = new Vec3Raw { x = record.scaleX, y = record.scaleY, z = record.scaleZ },
        scale = new Vec3Raw { x = record.scaleX, y = record.scaleY, z = record.scaleZ },
        position = new Vec3Raw { x = record.posX, y = record.posY, z = record.posZ },
        rotation = new Vec3Raw { y = record.rotationY },
        isInScene = record.isInScene,
    };

    /// <summary>Answers with exactly one save document; anything that goes wrong answers the blocked one.</summary>
    public void OnDecorateSaveRequest(string json)
    {
        FlushRoomRebuild();
        Log.Info("[JNI] OnDecorateSaveRequest: " + json);
        string document;
#pragma warning disable CA1031 // the host waits for one document per request; any failure must still answer the blocked one
        try
        {
            if (RoomManager.Instance is { } room)
            {
                var list = room.CollectCurrentFurnitureData();
                room.DetectFurnitureOverlaps(out var ids);
                document = BuildFurnitureSaveJson(list, ids);
                Log.Info($"[JNI] OnDecorateSaveRequest: {list.Count} 件家具, 重叠 {ids.Count}");
            }
            else
            {
                Log.Warning("[JNI] OnDecorateSaveRequest: RoomManager 缺失，保守阻止保存");
                document = BuildBlockedFurnitureSaveJson();
            }
        }
        catch (Exception ex)
        {
            Log.Error("[JNI] OnDecorateSaveRequest 失败: " + ex.Message);
            document = BuildBlockedFurnitureSaveJson();
        }
#pragma warning restore CA1031
        SendFurnitureSaveDocument(document);
    }

    public void OnFurnitureSaveResult(string json)
    {
        FlushRoomRebuild();
        Log.Info("[JNI] OnFurnitureSaveResult: " + json);
        if (!TryReadData<FurnitureSaveResultData>(json, Log.Warning, "[JNI] OnFurnitureSaveResult 解析失败: ", out FurnitureSaveResultData data)) return;
        if (!data.success || RoomManager.Instance is not { IsDecorationEnabled: true } room) return;
        room.SetDecorationEnabled(false);
        Log.Info("[JNI] OnFurnitureSaveResult: 保存成功，退出装修");
    }

    private static void SendFurnitureSaveDocument(string document)
    {
        if (AndroidRoomBridge.Instance is not { } bridge)
        {
            Log.Error("[JNI] OnDecorateSaveRequest: AndroidRoomBridge.Instance is null");
            return;
        }
        bridge.SendFurnitureSave(document);
    }
}
