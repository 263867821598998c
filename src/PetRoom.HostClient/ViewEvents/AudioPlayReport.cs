namespace PetRoom.HostClient;

/// <summary>What the view reports of one utterance's playback, by its identity.</summary>
public abstract record AudioPlayReport : ViewEvent
{
    public string RoomUserId { get; init; } = string.Empty;

    public string VisitorUserId { get; init; } = string.Empty;

    public int Epoch { get; init; }

    public string MessageId { get; init; } = string.Empty;

    public string SpeakerId { get; init; } = string.Empty;

    public int PlayOrder { get; init; }

    /// <summary>Empty for started and completed; why, for interrupted (for example "epoch_changed").</summary>
    public string Reason { get; init; } = string.Empty;
}
