/*
 * Defines the objects that the bridge's send methods fill and SendEvent turns into the "data" part
 * of an envelope. String fields start empty, so one left unset is empty text instead of null,
 * though a sender can still assign null over it.
 */
namespace PetRoom.View;

// Data records of the outbound events; the host reads them by these exact field names, in this order.
public sealed partial class AndroidRoomBridge
{
    /// <summary>
    /// Shared by room.init.success, room.visit.enter, room.visit.leave and
    /// room.ai.chat.input.start, so a changed field alters all four events.
    /// </summary>
    [Serializable]
    public sealed class RoomUserPayload
    {
        public string roomUserId = string.Empty;
    }

    [Serializable]
    public sealed class RoomInitFailedPayload
    {
        public string roomUserId = string.Empty;
        public string targetUserId = string.Empty;
        public string petId = string.Empty;
        public string reason = string.Empty;
    }

    [Serializable]
    public sealed class PetSwitchSuccessPayload
    {
        public string roomUserId = string.Empty;
        public string targetUserId = string.Empty;
        public string petId = string.Empty;
    }

    [Serializable]
    public sealed class PetSwitchFailedPayload
    {
        public string roomUserId = string.Empty;
        public string targetUserId = string.Empty;
        public string petId = string.Empty;
        public string reason = string.Empty;
    }

    [Serializable]
    public sealed class HumanMessagePayload
    {
        public string roomUserId = string.Empty;
        public string visitorUserId = string.Empty;
        public string content = string.Empty;
        public string inputModality = string.Empty;
        public string clientMessageId = string.Empty;
    }

    /// <summary>
    /// One shape for the started, completed and interrupted playback events; reason is empty text
    /// for the first two.
    /// </summary>
    [Serializable]
    public sealed class AudioPlayCallbackPayload
    {
        public string roomUserId = string.Empty;
        public string visitorUserId = string.Empty;
        public int epoch;
        public string messageId = string.Empty;
        public string speakerId = string.Empty;
        public int playOrder;
        public string reason = string.Empty;
    }
}
