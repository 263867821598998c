/*
 * Carries out the host's furniture commands on RoomManager. The two list commands parse the data,
 * let FurnitureListCap refuse an oversized list, convert the items and start a room rebuild with a
 * callback. They differ in two ways: generate ignores an empty list and runs in any mode, while
 * the update accepts an empty list and is ignored during decoration. Placing one piece flushes a
 * rebuild first, makes sure decoration mode is on and then hands the converted item to the room.
 */
using PetRoom.Engine;

namespace PetRoom.View;

// The host's furniture commands: replace the whole room ("furniture.generate", "room.furniture.updated"),
// or add or replace one piece and select it ("furniture.place", "room.furniture.place"). None is answered.
public sealed partial class JNIToAndroidManager
{
    /// <summary>Data of "furniture.generate" and "room.furniture.updated".</summary>
    [Serializable]
    public sealed class FurnGenerateData
    {
        public string? roomUserId;
        public List<FurnJsonItem>? furnitureList;
    }

    /// <summary>Data of "furniture.place" in its nested form.</summary>
    [Serializable]
    public sealed class FurnPlaceData
    {
        public string? roomUserId;
        public string? replaceId;
        public FurnJsonItem? furniture;
    }

    public void OnFurnitureGenerate(string json)
    {
        Log.Info("[JNI] OnFurnitureGenerate: " + json);
        var room = RoomManager.Instance;
        if (room is null)
        {
            Log.Error("[JNI] OnFurnitureGenerate: RoomManager 不存在");
            return;
        }
        if (!TryReadData<FurnGenerateData>(json, Log.Error, "[JNI] OnFurnitureGenerate 失败: ", out FurnGenerateData data)) return;
        // The cap is checked on the raw count, before any item is converted; a refusal is the text
        // to log, and null lets the list through.
        if (FurnitureListCap.Refusal("furniture.generate", data.furnitureList?.Count) is { } tooMany)
        {
            Log.Error(tooMany);
            return;
        }
        // Holds for a missing list as well as an empty one: a generate command cannot clear the
        // room.
        if (data.furnitureList is not { Count: > 0 })
        {
            Log.Warning("[JNI] OnFurnitureGenerate: 家具列表为空，保持现有家具");
            return;
        }
        var list = ConvertToNetDataList(data.furnitureList);
        StartRoomRebuild(room, list, FadeOutLoadingOverlay, ShouldPreserveLocalPlayerForRemoteRoom(data.roomUserId));
    }

    public void OnFurnitureUpdated(string json)
    {
        Log.Info("[JNI] OnFurnitureUpdated: " + json);
        var room = RoomManager.Instance;
        if (room is null)
        {
            Log.Error("[JNI] OnFurnitureUpdated: RoomManager 不存在");
            return;
        }
        if (room.IsDecorationEnabled)
        {
            // The owner's edits in progress are not overwritten.
            Log.Info("[JNI] OnFurnitureUpdated: 装修模式中，忽略家具更新");
            return;
        }
        if (!TryReadData<FurnGenerateData>(json, Log.Error, "[JNI] OnFurnitureUpdated 失败: ", out FurnGenerateData data)) return;
        if (FurnitureListCap.Refusal("room.furniture.updated", data.furnitureList?.Count) is { } tooMany)
        {
            Log.Error(tooMany);
            return;
        }
        // Unlike generate, there is no check for an empty list here, so an update with zero pieces
        // still goes on to a rebuild.
        var list = ConvertToNetDataList(data.furnitureList);
        // Counted before the rebuild starts, so the callback logs the number of pieces handed
        // over, whatever happens to the list afterwards.
        var count = list.Count;
        StartRoomRebuild(room, list,
            () => Log.Info($"[JNI] OnFurnitureUpdated: 家具已更新，共 {count} 件"),
            ShouldPreserveLocalPlayerForRemoteRoom(data.roomUserId));
    }

    /// <summary>"furniture.place" and "room.furniture.place": one piece added, or replaced in place, and selected.</summary>
    public void OnFurniturePlace(string json)
    {
        FlushRoomRebuild();
        Log.Info("[JNI] OnFurniturePlace: " + json);
        var room = RoomManager.Instance;
        if (room is null)
        {
            Log.Error("[JNI] OnFurniturePlace: RoomManager 不存在");
            return;
        }
        // May switch decoration mode on as a side effect; when the mode is neither on nor allowed,
        // the piece is dropped before its data is read.
        if (!EnsureDecorationModeForFurnitureEdit("furniture.place")) return;
        FurnJsonItem? item;
        string replaceId;
        try
        {
            (item, replaceId) = FurniturePlaceReader.Read(json);
        }
        catch (JsonMappingException ex)
        {
            Log.Error("[JNI] OnFurniturePlace 失败: " + ex.Message);
            return;
        }
        // HasId is false for a null item too, which is what makes the null-forgiving conversion
        // below valid.
        if (!FurniturePlaceReader.HasId(item))
        {
            Log.Warning("[JNI] OnFurniturePlace: 缺少家具 id，忽略");
            return;
        }
        var netData = ConvertSingleToNetData(item!);
        // Overrides the host's own value: a piece being placed counts as in the scene even if its
        // item says false.
        netData.isInScene = true;
        room.HandleFurniturePlaceOrSelect(netData, replaceId);
    }

    /// <summary>Makes sure decoration mode is on before a piece is placed, entering it (snapshot first) when allowed.</summary>
    private static bool EnsureDecorationModeForFurnitureEdit(string sourceEvent)
    {
        var room = RoomManager.Instance;
        if (room is null)
        {
            Log.Error($"[JNI] {sourceEvent}: RoomManager 不存在，无法进入装修模式");
            return false;
        }
        // No new snapshot when the mode is already on, as it would take in edits already made.
        // With two places in a row, the first takes the snapshot and the second leaves it, so a
        // cancel goes back to before both.
        if (room.IsDecorationEnabled) return true;
        if (room.CanEnableDecoration())
        {
            room.TakeDecorationSnapshot();
            room.SetDecorationEnabled(true);
            return true;
        }
        Log.Warning($"[JNI] {sourceEvent}: 当前不能进入装修模式，忽略家具放置");
        return false;
    }
}
