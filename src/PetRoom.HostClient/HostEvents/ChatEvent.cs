namespace PetRoom.HostClient;

/// <summary>
/// The identity every chat message carries: which room and viewer, which turn (<see cref="Epoch"/>), which
/// message and speaker. A message of an older turn than the view's is dropped as stale.
/// </summary>
public abstract record ChatEvent : HostEvent
{
    protected ChatEvent(string eventName)
        : base(eventName)
    {
    }

    public string? RoomUserId { get; init; }

    public string? VisitorUserId { get; init; }

    public int Epoch { get; init; }

    public string? MessageId { get; init; }

    public string? SpeakerId { get; init; }
}
