using PetRoom.Engine;

namespace PetRoom.View;

// The manager's own two host events: "room.init" opens the pair's session, "room.ai.chat.epoch.updated" moves the
// active session's epoch forward.
public sealed partial class ChatSessionManager
{
    /// <summary>The keys of "room.init" that the chat session needs.</summary>
    [Serializable]
    public sealed class RoomInitData
    {
        public string roomUserId = string.Empty;
        public string currentUserId = string.Empty;
        public string visitorUserId = string.Empty;
        public int epoch;
    }

    /// <summary>Data of "room.ai.chat.epoch.updated".</summary>
    [Serializable]
    public sealed class EpochData
    {
        // Carried by the host; the epoch applies to whichever session is active.
        public string roomUserId = string.Empty;
        public string visitorUserId = string.Empty;
        public int epoch;
    }

    public void OnRoomInit(string dataJson)
    {
        RoomInitData data;
        try
        {
            data = Json.FromJson<RoomInitData>(dataJson);
        }
        catch (JsonMappingException ex)
        {
            Log.Error("[ChatSession] 解析 room.init 失败: " + ex.Message);
            return;
        }
        var talkingUser = !string.IsNullOrEmpty(data.visitorUserId) ? data.visitorUserId
            : !string.IsNullOrEmpty(data.currentUserId) ? data.currentUserId
            : data.roomUserId;
        InitializeSession(data.roomUserId, talkingUser, data.epoch);
    }

    public void OnEpochUpdated(string dataJson)
    {
        EpochData data;
        try
        {
            data = Json.FromJson<EpochData>(dataJson);
        }
        catch (JsonMappingException ex)
        {
            Log.Error("[ChatSession] 解析 epoch.updated 失败: " + ex.Message);
            return;
        }
        ValidateEpoch(data.epoch);
    }
}
