using PetRoom.Engine;

namespace PetRoom.View;

// The audible end of the playing utterance and its completion.
public sealed partial class PlaybackQueue
{
    /// <summary>The pure end rule: drained data with a known last sample, and the playhead there or the deadline passed.</summary>
    public static bool HasReachedAudibleEnd(bool dataDrained, long lastValidOutputFrameExclusive, long playhead, float nowRealtime, float tailDeadlineRealtime)
        => AudibleEnd.IsReached(dataDrained, lastValidOutputFrameExclusive, playhead, nowRealtime, tailDeadlineRealtime);

    /// <summary>Whether <paramref name="item"/> has been heard to its end; sets its tail deadline when the drain is first seen.</summary>
    public bool HasAudiblyFinished(QueueItem? item, AudioChunkBuffer? buffer)
    {
        if (item is null || buffer is null || item.audioSource is not { IsDestroyed: false } source) return false;
        if (!buffer.TryGetSnapshot(item.key, out var snapshot) || !snapshot.DataDrained) return false;
        var last = snapshot.LastValidOutputFrameExclusive;
        if (last < 0) return false;
        long playhead = Math.Max(0, source.TimeSamples);
        var now = Time.RealtimeSinceStartup;
        if (!item.drainObserved)
        {
            item.drainObserved = true;
            item.tailDeadlineRealtime = AudibleEnd.TailDeadline(last, playhead, buffer.GetSampleRate(item.key), now);
        }
        return AudibleEnd.IsReached(true, last, playhead, now, item.tailDeadlineRealtime);
    }

    /// <summary>Completes the playing utterance once, reports it and moves on to the next play order.</summary>
    public void OnCurrentPlayFinished(string? finishedKey)
    {
        if (currentPlaying is not { } item || item.key != finishedKey || !completedKeys.Add(item.key)) return;
        currentPlaying = null;
        SilenceSource(item);
        FindMouthForSpeaker(item.speakerId, item.speakerRole, item.roomUserId, item.visitorUserId)?.StopStreamingPlayback();
        var underruns = 0;
        var underrunMs = 0;
        if (AudioChunkBuffer.Instance is { } intake)
        {
            if (intake.TryGetSnapshot(item.key, out var snapshot)) underruns = snapshot.UnderrunCount;
            underrunMs = intake.GetUnderrunMilliseconds(item.key);
            intake.ReleaseStream(item.key);
        }
        Log.Info("[RoomAI][Playback] completed key=" + item.key + " " + $"underruns={underruns} underrun_ms={underrunMs}");
        SendCompleted(item);
        ForgetMessageTextUnlessQueued(item.messageId);
        aiTextByKey.Remove(item.key);
        preparedKeys.Remove(item.key);
        ForgetSpeechKey(item);
        expectedPlayOrder++;
        CancelPassedOrders();
        PlayNext();
    }
}
