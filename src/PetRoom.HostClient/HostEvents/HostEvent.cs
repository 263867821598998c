using System.Text.Json.Serialization;

namespace PetRoom.HostClient;

/// <summary>
/// An event the host sends to the view's event channel: written as one envelope line,
/// <c>{"event":name,"data":{...}}</c>. Keys left null are not written, so the view keeps its own defaults.
/// </summary>
public abstract record HostEvent
{
    protected HostEvent(string eventName) => EventName = eventName;

    /// <summary>The event name as the view routes it.</summary>
    [JsonIgnore]
    public string EventName { get; }
}
