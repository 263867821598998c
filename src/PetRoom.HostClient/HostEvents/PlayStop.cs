namespace PetRoom.HostClient;

/// <summary>"room.ai.chat.audio.play.stop": stop the matching utterance (each set value narrows the match); reported as interrupted.</summary>
public sealed record PlayStop() : ChatEvent("room.ai.chat.audio.play.stop")
{
    /// <summary>The reason reported back; the view's default is "stopped".</summary>
    public string? Reason { get; init; }

    public int PlayOrder { get; init; }
}
