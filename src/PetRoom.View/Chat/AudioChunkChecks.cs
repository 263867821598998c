namespace PetRoom.View;

/// <summary>The checks of one audio chunk that need no stream: its identity, its format and its sample rate.</summary>
public static class AudioChunkChecks
{
    /// <summary>Why the chunk has no trustworthy identity ("parse_failed", "invalid_epoch" …), or null when it has one.</summary>
    public static string? IdentityError(AudioChunkBuffer.AudioChunkData? data)
    {
        if (data is null) return "parse_failed";
        if (data.epoch <= 0) return "invalid_epoch";
        if (data.playOrder <= 0) return "invalid_play_order";
        if (string.IsNullOrEmpty(data.messageId)) return "missing_message_id";
        if (string.IsNullOrEmpty(data.speakerId)) return "missing_speaker_id";
        return null;
    }

    /// <summary>Only 16-bit PCM is taken; an empty format means PCM.</summary>
    public static bool IsSupportedFormat(string? format)
        => string.IsNullOrEmpty(format) || string.Equals(format, "pcm", StringComparison.OrdinalIgnoreCase);

    /// <summary>The rate a chunk is played at: its own, or the default when it gives none (≤ 0).</summary>
    public static int SampleRateOf(int requested) => requested <= 0 ? AudioChunkBuffer.DefaultSampleRate : requested;

    public static bool IsSampleRateAccepted(int sampleRate)
        => sampleRate is >= AudioChunkBuffer.MinSampleRate and <= AudioChunkBuffer.MaxSampleRate;
}
