namespace PetRoom.View;

/// <summary>
/// When a streamed utterance has been heard to its end. The clip's reader runs ahead of what is heard, so having read
/// all data is not the end: the playhead must reach the last real sample, or the tail deadline pass.
/// </summary>
public static class AudibleEnd
{
    /// <summary>Drained data with a known last sample, and the playhead there or the deadline (when set) passed.</summary>
    public static bool IsReached(bool dataDrained, long lastValidOutputFrameExclusive, long playhead, float nowRealtime, float tailDeadlineRealtime)
        => lastValidOutputFrameExclusive >= 0
            && dataDrained
            && (playhead >= lastValidOutputFrameExclusive || (tailDeadlineRealtime > 0f && nowRealtime >= tailDeadlineRealtime));

    /// <summary>The latest time the tail may end, seen from the drain: the frames left to play at the rate, plus the margin.</summary>
    public static float TailDeadline(long lastValidOutputFrameExclusive, long playhead, int sampleRate, float nowRealtime)
    {
        var remaining = Math.Max(0, lastValidOutputFrameExclusive - playhead);
        var rate = Math.Max(1, sampleRate);
        return nowRealtime + (float)((double)remaining / rate) + PlaybackQueue.AudibleTailSafetySeconds;
    }
}
