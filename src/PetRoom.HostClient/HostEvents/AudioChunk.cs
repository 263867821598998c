namespace PetRoom.HostClient;

/// <summary>"room.ai.chat.audio.chunk": a piece of an utterance's audio, base64 of 16-bit little-endian mono PCM.</summary>
public sealed record AudioChunk() : ChatEvent("room.ai.chat.audio.chunk")
{
    public const string PcmFormat = "pcm";

    /// <summary>Whose pet speaks: "my_pet" for the viewer's own pet.</summary>
    public string? SpeakerRole { get; init; }

    public int PlayOrder { get; init; }

    /// <summary>The words spoken in this audio (may grow from chunk to chunk).</summary>
    public string? AudioText { get; init; }

    public string? AudioB64 { get; init; }

    /// <summary>Samples per second, 4000 to 48000.</summary>
    public int SampleRate { get; init; }

    public string? Format { get; init; } = PcmFormat;

    /// <summary>The last chunk of the utterance.</summary>
    public bool Final { get; init; }
}
