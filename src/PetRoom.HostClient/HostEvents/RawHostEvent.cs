namespace PetRoom.HostClient;

/// <summary>Any event by name with its data as JSON text, for events this library has no record of.</summary>
public sealed record RawHostEvent : HostEvent
{
    public RawHostEvent(string eventName, string dataJson = "{}")
        : base(eventName)
    {
        ArgumentException.ThrowIfNullOrEmpty(eventName);
        DataJson = dataJson;
    }

    /// <summary>The data object's JSON text, sent as it is.</summary>
    public string DataJson { get; }
}
