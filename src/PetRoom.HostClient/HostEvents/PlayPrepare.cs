namespace PetRoom.HostClient;

/// <summary>"room.ai.chat.audio.play.prepare": announce an utterance (its text and the pet's action) before its audio.</summary>
public sealed record PlayPrepare() : ChatEvent("room.ai.chat.audio.play.prepare")
{
    public string? SpeakerRole { get; init; }

    public string? TargetId { get; init; }

    /// <summary>The pet's animation while speaking, for example "happy_talk".</summary>
    public string? Action { get; init; }

    public int PlayOrder { get; init; }

    /// <summary>The whole sentence.</summary>
    public string? Content { get; init; }
}
