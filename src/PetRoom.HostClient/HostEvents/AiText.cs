namespace PetRoom.HostClient;

/// <summary>"room.ai.chat.ai.text": the reply's text as it streams in (here: the whole text so far).</summary>
public sealed record AiText() : ChatEvent("room.ai.chat.ai.text")
{
    public const string DeltaPhase = "delta";

    public string? SpeakerRole { get; init; }

    public string? TargetId { get; init; }

    public string? Phase { get; init; } = DeltaPhase;

    public int PlayOrder { get; init; }

    public string? Content { get; init; }
}
