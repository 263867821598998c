/*
 * Turns each outbound event into one call with a fixed event name. Most methods fill a payload
 * object and pass it to SendEvent, which serializes it, while the furniture save and catalogue
 * already hold JSON text and go straight to BuildEnvelope. Both routes end in SendJsonToAndroid,
 * which drops messages during its cooldown after a failure. No method returns a result, so a
 * caller can't take a normal return as proof of delivery.
 */
using PetRoom.Engine;

namespace PetRoom.View;

// Every event the view sends to the host.
public sealed partial class AndroidRoomBridge
{
    /// <summary>
    /// Has no payload, so the host receives {"event":"unity.ready","data":{}}.
    /// </summary>
    public void SendUnityReady() => SendEvent("unity.ready", null);

    public void SendRoomInitSuccess(string roomUserId)
        => SendEvent("room.init.success", new RoomUserPayload { roomUserId = roomUserId });

    public void SendRoomInitFailed(string roomUserId, string targetUserId, string petId, string reason)
        => SendEvent("room.init.failed", new RoomInitFailedPayload { roomUserId = roomUserId, targetUserId = targetUserId, petId = petId, reason = reason });

    public void SendVisitEnter(string roomUserId)
        => SendEvent("room.visit.enter", new RoomUserPayload { roomUserId = roomUserId });

    public void SendVisitLeave(string roomUserId)
        => SendEvent("room.visit.leave", new RoomUserPayload { roomUserId = roomUserId });

    /// <summary>Sends the furniture save document as given.</summary>
    public void SendFurnitureSave(string jsonData) => SendJsonToAndroid(BuildEnvelope("room.furniture.save", DataOrEmpty(jsonData)));

    /// <summary>Sends the catalogue document as given.</summary>
    public void SendFurnitureCatalogResult(string jsonData) => SendJsonToAndroid(BuildEnvelope("room.furniture.catalog.result", DataOrEmpty(jsonData)));

    /// <summary>
    /// The payload is serialized before this returns, so later changes to the object don't affect
    /// the message sent.
    /// </summary>
    public void SendPositionsSync(PlayerPositionSync.PositionsSyncPayload positionsData) => SendEvent("room.positions.sync", positionsData);

    public void SendPetSwitchSuccess(string roomUserId, string targetUserId, string petId)
        => SendEvent("room.pet.switch.success", new PetSwitchSuccessPayload { roomUserId = roomUserId, targetUserId = targetUserId, petId = petId });

    public void SendPetSwitchFailed(string roomUserId, string targetUserId, string petId, string reason)
        => SendEvent("room.pet.switch.failed", new PetSwitchFailedPayload { roomUserId = roomUserId, targetUserId = targetUserId, petId = petId, reason = reason });

    public void SendChatInputStart(string roomUserId)
        => SendEvent("room.ai.chat.input.start", new RoomUserPayload { roomUserId = roomUserId });

    /// <summary>Sends the user's chat input; a missing room id is resolved and a missing message id is generated.</summary>
    public void SendHumanMessage(string roomUserId, string content, string inputModality, string clientMessageId)
    {
        // Tries the room context, the active chat session, the local pet's id and finally the
        // stored user id.
        if (string.IsNullOrEmpty(roomUserId)) roomUserId = ResolveCurrentRoomUserId();
        // The "N" format gives 32 hex digits without hyphens. A generated id appears in the log
        // and the payload but isn't returned, so a caller that must match the message later has to
        // supply its own.
        if (string.IsNullOrEmpty(clientMessageId)) clientMessageId = Guid.NewGuid().ToString("N");
        // Looked up on every send because callers can't pass it; it falls back from the room
        // context to the chat session to the stored id.
        var visitorUserId = ResolveCurrentVisitorUserId();
        // Logs the ids and modality but leaves out the content the user entered.
        Log.Info("[Bridge] Send human message: roomUserId=" + roomUserId + ", visitorUserId=" + visitorUserId
            + ", modality=" + inputModality + ", clientMessageId=" + clientMessageId);
        SendEvent("room.ai.chat.human.message", new HumanMessagePayload
        {
            roomUserId = roomUserId,
            visitorUserId = visitorUserId,
            content = content,
            inputModality = inputModality,
            clientMessageId = clientMessageId,
        });
    }

    /// <summary>
    /// A start has no reason, so the field goes out as empty text, keeping the same shape as an
    /// interruption.
    /// </summary>
    public void SendAudioPlayStarted(string roomUserId, string visitorUserId, int epoch, string messageId, string speakerId, int playOrder)
        => SendEvent("room.ai.chat.audio.play.started", AudioCallback(roomUserId, visitorUserId, epoch, messageId, speakerId, playOrder, string.Empty));

    public void SendAudioPlayCompleted(string roomUserId, string visitorUserId, int epoch, string messageId, string speakerId, int playOrder)
        => SendEvent("room.ai.chat.audio.play.completed", AudioCallback(roomUserId, visitorUserId, epoch, messageId, speakerId, playOrder, string.Empty));

    public void SendAudioPlayInterrupted(string roomUserId, string visitorUserId, int epoch, string messageId, string speakerId, int playOrder, string reason)
        => SendEvent("room.ai.chat.audio.play.interrupted", AudioCallback(roomUserId, visitorUserId, epoch, messageId, speakerId, playOrder, reason));

    /// <summary>
    /// Single place where the three playback events are filled, so a new field added here reaches
    /// them all. Values pass through unchanged: unlike in SendHumanMessage, empty ids are not
    /// resolved.
    /// </summary>
    private static AudioPlayCallbackPayload AudioCallback(string roomUserId, string visitorUserId, int epoch, string messageId, string speakerId, int playOrder, string reason)
        => new()
        {
            roomUserId = roomUserId,
            visitorUserId = visitorUserId,
            epoch = epoch,
            messageId = messageId,
            speakerId = speakerId,
            playOrder = playOrder,
            reason = reason,
        };

    // A missing document would make the envelope itself invalid JSON for the host.
    private static string DataOrEmpty(string? jsonData) => string.IsNullOrEmpty(jsonData) ? "{}" : jsonData;
}
