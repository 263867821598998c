using PetRoom.Engine;

namespace PetRoom.View;

// "room.leave": the visit ends. The guest goes, the room is rebuilt from the list the last visit kept, speech and
// the chat session are dropped, and the own pet gets control back unless the viewer is still in someone else's room.
public sealed partial class JNIToAndroidManager
{
    public const string DefaultRoomLeaveReason = "user_exit";

    /// <summary>Data of "room.leave".</summary>
    [Serializable]
    public sealed class RoomLeaveData
    {
        public string? roomUserId;
        public string reason = DefaultRoomLeaveReason;
    }

    public void OnRoomLeave(string json)
    {
        FlushRoomRebuild();
        Log.Info("[JNI] OnRoomLeave: " + json);
#pragma warning disable CA1031 // leaving must not stop the view; the host expects no answer, so a failure is only logged
        try
        {
            var data = ReadRoomLeave(json);
            var preserve = ShouldPreserveLocalPlayerForRemoteRoom(data.roomUserId);
            Log.Info($"[JNI] room.leave roomUserId={data.roomUserId}, reason={data.reason}, preserveLocalPlayer={preserve}");
            World.FindObjectOfType<RoomEntry>()?.ExitCurrentRoom();
            if (World.GetSingleton<RoomManager>() is { } room)
            {
                room.ClearAllFurniture();
                if (_savedOwnerFurniture.Count > 0)
                {
                    var list = ConvertToNetDataList(_savedOwnerFurniture);
                    StartRoomRebuild(room, list, () => Log.Info($"[JNI] room.leave furniture rebuilt: {list.Count} pieces"), false);
                }
            }
            World.GetSingleton<PlaybackQueue>()?.InterruptAll();
            World.GetSingleton<AudioChunkBuffer>()?.ClearAllBuffers();
            if (World.GetSingleton<MyPlayerManager>() is { } mine)
            {
                if (preserve) Log.Info("[JNI] Preserve local Player control state; skip UnlockMyPlayer.");
                else mine.UnlockMyPlayer(null);
            }
            World.GetSingleton<ChatSessionManager>()?.ClearActiveSession();
        }
        catch (Exception ex)
        {
            Log.Error("[JNI] OnRoomLeave failed: " + ex.Message);
        }
#pragma warning restore CA1031
    }

    // No data at all (an empty text or a JSON null) is a plain leave.
    private static RoomLeaveData ReadRoomLeave(string? json)
    {
        var text = json?.Trim() ?? string.Empty;
        var data = text.Length == 0 || text == "null" ? null : Json.FromJson<RoomLeaveData>(text);
        data ??= new RoomLeaveData();
        if (string.IsNullOrEmpty(data.reason)) data.reason = DefaultRoomLeaveReason;
        return data;
    }
}
