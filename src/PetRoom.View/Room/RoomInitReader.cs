using PetRoom.Engine;

namespace PetRoom.View;

/// <summary>
/// Reads a "room.init": its data, whose room it is, what happens to the furniture, the viewer's id and the chat
/// epoch it keeps, and the answer a room without an owner gets. Nothing here touches the scene.
/// </summary>
public static class RoomInitReader
{
    public const string InvalidPayload = "invalid_payload";
    public const string FurnitureListKey = "furnitureList";

    /// <summary>What a "room.init" does with the room's furniture.</summary>
    public enum FurnitureStep
    {
        /// <summary>No furniture key: the furniture in the room stays.</summary>
        Keep,

        /// <summary>The key with an empty or missing list: all furniture goes.</summary>
        Clear,

        /// <summary>A non-empty list: the room is rebuilt from it and answered once that is done.</summary>
        Rebuild,
    }

    /// <summary>The answer to data that cannot be read, or to any fault before the pets are set up; <paramref name="why"/> is for the log.</summary>
    public static RoomInitFailure Unreadable(string why) => new(string.Empty, string.Empty, string.Empty, InvalidPayload, why);

    /// <summary>What is wrong with a data text that did not read: the spot in the JSON when it is not JSON at all.</summary>
    public static string Describe(JsonMappingException ex)
    {
        ArgumentNullException.ThrowIfNull(ex);
        return ex.InnerException is System.Text.Json.JsonException { BytePositionInLine: { } position } json
            ? $"unreadable JSON at line {(json.LineNumber ?? 0) + 1}, position {position + 1}"
            : ex.Message;
    }

    /// <summary>The data of a "room.init"; throws <see cref="JsonMappingException"/> for a text that is no such record.</summary>
    public static JNIToAndroidManager.RoomInitData Read(string json) => Json.FromJson<JNIToAndroidManager.RoomInitData>(json);

    /// <summary>The answer to data without a room owner, or null when it names one.</summary>
    public static RoomInitFailure? CheckRoom(JNIToAndroidManager.RoomInitData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        return string.IsNullOrEmpty(data.roomUserId)
            ? new RoomInitFailure(data.roomUserId ?? string.Empty, data.currentUserId ?? string.Empty, string.Empty, InvalidPayload, "missing roomUserId")
            : null;
    }

    /// <summary>"owner" (exact case) is the viewer's own room; anything else is a visit.</summary>
    public static bool IsOwner(JNIToAndroidManager.RoomInitData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        return data.mode == "owner";
    }

    /// <summary>
    /// What happens to the furniture: the key's presence is read from the text itself, as a missing list and
    /// an absent key read alike.
    /// </summary>
    public static FurnitureStep Furniture(string? json, JNIToAndroidManager.RoomInitData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        if (!JsonContainsField(json, FurnitureListKey)) return FurnitureStep.Keep;
        return data.furnitureList is { Count: > 0 } ? FurnitureStep.Rebuild : FurnitureStep.Clear;
    }

    /// <summary>Whether the list is kept for "room.leave": a visit whose event carries the key and a list.</summary>
    public static bool KeepsVisitedFurniture(string? json, JNIToAndroidManager.RoomInitData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        return JsonContainsField(json, FurnitureListKey) && !IsOwner(data) && data.furnitureList is not null;
    }

    /// <summary>True when <paramref name="json"/> holds <paramref name="fieldName"/> in double quotes (exact case) anywhere.</summary>
    public static bool JsonContainsField(string? json, string? fieldName)
        => !string.IsNullOrEmpty(json) && !string.IsNullOrEmpty(fieldName)
            && json.Contains("\"" + fieldName + "\"", StringComparison.Ordinal);

    /// <summary>The viewer's id for playback and chat: <c>currentUserId</c>, else <c>roomUserId</c>, else "".</summary>
    public static string PlaybackUserId(JNIToAndroidManager.RoomInitData? data)
    {
        if (data is null) return string.Empty;
        return !string.IsNullOrEmpty(data.currentUserId) ? data.currentUserId : data.roomUserId ?? string.Empty;
    }

    /// <summary>
    /// The epoch a chat session starts at: the active session's when it is for the same room and viewer (a
    /// repeated "room.init" keeps the turn the conversation is in), else 0.
    /// </summary>
    public static int Epoch(JNIToAndroidManager.RoomInitData data, ChatSessionManager.ChatSession? active)
    {
        ArgumentNullException.ThrowIfNull(data);
        return active is not null && active.roomUserId == (data.roomUserId ?? string.Empty)
            && active.visitorUserId == PlaybackUserId(data) ? active.epoch : 0;
    }
}
