namespace PetRoom.HostClient;

/// <summary>
/// One spoken reply of a pet: its words and its audio (16-bit little-endian mono PCM), with the identity the view
/// reports it back by. Unset ids follow the room: the viewer and the speaker default to <see cref="RoomUserId"/>.
/// </summary>
public sealed record Utterance
{
    public const string OwnPetRole = "my_pet";
    public const string TalkAction = "happy_talk";

    /// <summary>The words, shown in the pet's bubble.</summary>
    public required string Text { get; init; }

    /// <summary>16-bit little-endian mono PCM at <see cref="SampleRate"/>.</summary>
    public required ReadOnlyMemory<byte> Pcm { get; init; }

    public required string RoomUserId { get; init; }

    /// <summary>The turn: not below the view's current one, or the utterance is dropped as stale.</summary>
    public required int Epoch { get; init; }

    public required string MessageId { get; init; }

    public string? VisitorUserId { get; init; }

    public string? SpeakerId { get; init; }

    /// <summary>"my_pet" (the viewer's own pet) by default.</summary>
    public string SpeakerRole { get; init; } = OwnPetRole;

    public string Action { get; init; } = TalkAction;

    public string TargetId { get; init; } = string.Empty;

    public int PlayOrder { get; init; } = 1;

    public int SampleRate { get; init; } = 16000;

    /// <summary>Audio per chunk.</summary>
    public TimeSpan ChunkDuration { get; init; } = TimeSpan.FromMilliseconds(100);
}
