using System.Text.Json.Serialization;

namespace PetRoom.HostClient;

/// <summary>Something the view sent: an event of its channel, read from its data, or a raw message.</summary>
public abstract record ViewEvent
{
    /// <summary>The event name ("room.init.success"), or the host method for a message outside the event channel.</summary>
    [JsonIgnore]
    public string EventName { get; internal set; } = string.Empty;

    /// <summary>The data as the view wrote it (JSON text; "{}" when there was none).</summary>
    [JsonIgnore]
    public string DataJson { get; internal set; } = "{}";
}
