namespace PetRoom.HostClient;

/// <summary>"room.ai.chat.audio.interrupt": cut off what is playing and drop what is queued.</summary>
public sealed record AudioInterrupt() : ChatEvent("room.ai.chat.audio.interrupt")
{
    public string? Reason { get; init; }

    /// <summary>The view's default is "all".</summary>
    public string? Scope { get; init; }
}
