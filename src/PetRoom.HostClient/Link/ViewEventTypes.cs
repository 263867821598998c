using System.Text.Json;

namespace PetRoom.HostClient;

/// <summary>Every event name the view sends and the record it is read into.</summary>
public static class ViewEventTypes
{
    private static readonly Dictionary<string, Type> ByName = new(StringComparer.Ordinal)
    {
        ["unity.ready"] = typeof(UnityReady),
        ["room.init.success"] = typeof(RoomInitSuccess),
        ["room.init.failed"] = typeof(RoomInitFailed),
        ["room.visit.enter"] = typeof(VisitEnter),
        ["room.visit.leave"] = typeof(VisitLeave),
        ["room.furniture.save"] = typeof(FurnitureSave),
        ["room.furniture.catalog.result"] = typeof(FurnitureCatalogResult),
        ["room.positions.sync"] = typeof(PositionsSync),
        ["room.pet.switch.success"] = typeof(PetSwitchSuccess),
        ["room.pet.switch.failed"] = typeof(PetSwitchFailed),
        ["room.ai.chat.input.start"] = typeof(ChatInputStart),
        ["room.ai.chat.human.message"] = typeof(HumanMessage),
        ["room.ai.chat.audio.play.started"] = typeof(AudioPlayStarted),
        ["room.ai.chat.audio.play.completed"] = typeof(AudioPlayCompleted),
        ["room.ai.chat.audio.play.interrupted"] = typeof(AudioPlayInterrupted),
    };

    /// <summary>The names the view sends, each with its record.</summary>
    public static IReadOnlyDictionary<string, Type> All => ByName;

    /// <summary>
    /// Reads an envelope text into its record (an unknown name into <see cref="UnknownViewEvent"/>); false when the
    /// text is no envelope. Data that does not fit its record is kept as an unknown event rather than lost.
    /// </summary>
    public static bool TryReadEnvelope(string envelope, out ViewEvent viewEvent)
    {
        viewEvent = null!;
        try
        {
            using var doc = JsonDocument.Parse(envelope);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("event", out var name) || name.ValueKind != JsonValueKind.String) return false;
            var eventName = name.GetString()!;
            var data = root.TryGetProperty("data", out var d) ? d : default;
            var dataJson = data.ValueKind == JsonValueKind.Undefined ? "{}" : data.GetRawText();
            viewEvent = Read(eventName, data) ?? new UnknownViewEvent();
            viewEvent.EventName = eventName;
            viewEvent.DataJson = dataJson;
            return true;
        }
        catch (Exception ex) when (ex is JsonException or InvalidOperationException)
        {
            return false;
        }
    }

    private static ViewEvent? Read(string eventName, JsonElement data)
    {
        if (!ByName.TryGetValue(eventName, out var type)) return null;
        if (data.ValueKind != JsonValueKind.Object) return (ViewEvent)Activator.CreateInstance(type)!;
        try
        {
            return (ViewEvent?)data.Deserialize(type, HostJson.Read);
        }
        catch (JsonException)
        {
            return null;
        }
    }
}
