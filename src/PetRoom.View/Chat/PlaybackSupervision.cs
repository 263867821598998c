namespace PetRoom.View;

/// <summary>
/// The per-frame verdicts on the playing utterance and the waiting head, from their times and states: when a source
/// counts as stopped, and when missing audio or a missing chunk intake has been waited for long enough.
/// </summary>
public static class PlaybackSupervision
{
    /// <summary>
    /// The playing utterance's source stopped under it: past the start grace, and destroyed (it can neither play on
    /// nor reach its end) or silent while data remains.
    /// </summary>
    public static bool HasSourceStopped(float sinceStart, bool sourceDestroyed, bool sourcePlaying, bool dataDrained)
        => sinceStart >= PlaybackQueue.AudioSourceStartGraceSeconds && (sourceDestroyed || (!sourcePlaying && !dataDrained));

    /// <summary>Without a chunk intake, the playing utterance has waited for one too long.</summary>
    public static bool IsIntakeOverdue(float sinceStart) => sinceStart >= PlaybackQueue.StreamTimeoutSeconds;

    /// <summary>
    /// Why the waiting head is cancelled for want of audio, or null: "audio_buffer_missing" 5 s after its prepare
    /// without a chunk intake, "stream_timeout" 5 s after its last chunk (its prepare before the first) unless final.
    /// </summary>
    public static string? HeadTimeoutReason(bool hasIntake, float now, float enqueueTime, float lastChunkTime, bool finalReceived)
    {
        if (!hasIntake) return now - enqueueTime >= PlaybackQueue.StreamTimeoutSeconds ? "audio_buffer_missing" : null;
        var last = lastChunkTime > 0f ? lastChunkTime : enqueueTime;
        return now - last >= PlaybackQueue.StreamTimeoutSeconds && !finalReceived ? "stream_timeout" : null;
    }
}
