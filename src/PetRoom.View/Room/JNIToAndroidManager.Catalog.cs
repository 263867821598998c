/*
 * Answers the host's request for the furniture catalogue. The handler reads the room user id from
 * the JSON, builds the result text through FurnitureCatalogRuntime and hands it to
 * AndroidRoomBridge, which carries it to the host. Unreadable data, or a fault while building,
 * leads to a result built with an empty user id instead. Without a bridge there is nobody to
 * answer, so the request ends in an error log.
 */
using PetRoom.Engine;

namespace PetRoom.View;

// "room.furniture.catalog.request": the host's furniture picker asks for the pieces the view can build. Every
// request is answered while the host channel exists, with the empty catalogue's user id when answering faults.
public sealed partial class JNIToAndroidManager
{
    public void OnFurnitureCatalogRequest(string json)
    {
        FlushRoomRebuild();
        Log.Info("[JNI] OnFurnitureCatalogRequest: " + json);
        var bridge = World.GetSingleton<AndroidRoomBridge>();
        FurnitureCatalogRequestData data;
        try
        {
            data = Json.FromJson<FurnitureCatalogRequestData>(json);
        }
        catch (JsonMappingException ex)
        {
            Log.Error("[JNI] OnFurnitureCatalogRequest 失败: " + ex.Message);
            if (bridge is not null) bridge.SendFurnitureCatalogResult(FurnitureCatalogRuntime.BuildResultJson(World, string.Empty));
            return;
        }
        var roomUserId = data.roomUserId;
        // An id in the request wins; a null or empty one is replaced by the bridge's current room
        // user id. The bridge may still be null here, as its absence is reported only below.
        if (string.IsNullOrEmpty(roomUserId) && bridge is not null) roomUserId = bridge.ResolveCurrentRoomUserId();
        if (bridge is null)
        {
            Log.Error("[JNI] OnFurnitureCatalogRequest: AndroidRoomBridge 不存在，无法返回家具 Catalog");
            return;
        }
        string answer;
#pragma warning disable CA1031 // every catalogue request gets an answer, also when reading the room's state for it faults
        try
        {
            answer = FurnitureCatalogRuntime.BuildResultJson(World, roomUserId);
        }
        catch (Exception ex)
        {
            Log.Error("[JNI] OnFurnitureCatalogRequest 失败: " + ex.Message);
            answer = FurnitureCatalogRuntime.BuildResultJson(World, string.Empty);
        }
#pragma warning restore CA1031
        bridge.SendFurnitureCatalogResult(answer);
        Log.Debug($"[JNI] Furniture catalogue sent for roomUserId={roomUserId}, {answer.Length} chars");
    }
}
