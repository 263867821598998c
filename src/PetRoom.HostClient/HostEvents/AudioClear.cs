namespace PetRoom.HostClient;

/// <summary>"room.ai.chat.audio.clear": drop buffered and queued audio.</summary>
public sealed record AudioClear() : ChatEvent("room.ai.chat.audio.clear")
{
    public string? Reason { get; init; }

    public string? Scope { get; init; }
}
