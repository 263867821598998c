namespace PetRoom.View;

/// <summary>
/// What the per-frame sweep does with one stream: a cancelled one is released after a short grace (so the playback
/// queue can still read its state and reason), a live one is cancelled when it ran dry too long or its chunks stopped
/// coming before the final one.
/// </summary>
public static class StreamSweep
{
    /// <summary>The grace of a stream cancelled at <paramref name="invalidAtRealtime"/> is over.</summary>
    public static bool IsReleaseDue(float invalidAtRealtime, float now)
        => now - invalidAtRealtime >= AudioChunkBuffer.InvalidReleaseGraceSeconds;

    /// <summary>Why a live stream must be cancelled now ("stream_underrun_limit", "stream_timeout"), or null.</summary>
    public static string? CancelReason(in RoomAiPcmSnapshot snapshot, int sampleRate, float lastChunkAtRealtime, float now)
    {
        if (snapshot.UnderrunSamples > (long)AudioChunkBuffer.MaxCumulativeUnderrunSeconds * sampleRate) return "stream_underrun_limit";
        if (!snapshot.FinalReceived && now - lastChunkAtRealtime >= AudioChunkBuffer.StreamTimeoutSeconds) return "stream_timeout";
        return null;
    }
}
