using PetRoom.Engine;

namespace PetRoom.View;

// The choice of the next utterance and the per-frame watch over the playing one and the waiting head.
public sealed partial class PlaybackQueue
{
    /// <summary>The start rule: next in play order, prepared, playable, not cancelled and not yet started.</summary>
    public static bool CanStartStream(bool prepared, int playOrder, int expectedPlayOrder, bool playable, bool invalid, bool started)
        => prepared && playOrder == expectedPlayOrder && playable && !invalid && !started;

    /// <summary>Starts the first waiting utterance that satisfies the start rule, unless one is playing.</summary>
    public void PlayNext()
    {
        if (currentPlaying is not null) return;
        var intake = AudioChunkBuffer.Instance;
        QueueItem? next = null;
        foreach (var item in queue)
        {
            if (next is not null && item.playOrder >= next.playOrder) continue;
            var playable = intake is not null && intake.IsPlayable(item.key);
            if (CanStartStream(preparedKeys.Contains(item.key), item.playOrder, expectedPlayOrder, playable, IsKeyInvalid(item.key, item.epoch), item.started))
                next = item;
        }
        if (next is null) return;
        queue.Remove(next);
        StartPlayOnSpeaker(next);
    }

    private void Supervise(float now)
    {
        if (currentPlaying is { } playing)
        {
            if (AudioChunkBuffer.Instance is { } intake)
            {
                if (intake.IsInvalid(playing.key, playing.epoch)) AbortCurrentEpoch(intake.GetInvalidReason(playing.key));
                else if (HasAudiblyFinished(playing, intake)) OnCurrentPlayFinished(playing.key);
                // A source destroyed under the utterance (its pet or skin went away) can neither play on nor reach
                // its end: left alone the queue would wait for it for ever, so it counts as stopped.
                else if (playing.audioSource is { } source
                    && now - playing.playStartTime >= AudioSourceStartGraceSeconds
                    && (source.IsDestroyed || (!source.IsPlaying && !intake.IsDrained(playing.key))))
                    AbortCurrentEpoch("audio_source_stopped");
            }
            else if (now - playing.playStartTime >= StreamTimeoutSeconds)
            {
                AbortCurrentEpoch("audio_buffer_missing");
            }
            if (currentPlaying is not null) return;
        }
        AbortTimedOutOrInvalidHead(now);
        PlayNext();
    }

    /// <summary>Cancels the head (the waiting utterance due next) when it is invalid or its audio stopped coming.</summary>
    private void AbortTimedOutOrInvalidHead(float now)
    {
        QueueItem? head = null;
        foreach (var item in queue)
        {
            if (item.playOrder != expectedPlayOrder) continue;
            head = item;
            break;
        }
        if (head is null)
        {
            // A refused utterance whose turn has come can never start.
            foreach (var refused in refusedItems)
            {
                if (refused.playOrder != expectedPlayOrder) continue;
                AbortPendingItem(refused, AudioChunkBuffer.Instance?.GetInvalidReason(refused.key) ?? "invalid_stream");
                return;
            }
            return;
        }
        var intake = AudioChunkBuffer.Instance;
        if (IsKeyInvalid(head.key, head.epoch))
        {
            AbortPendingItem(head, intake?.GetInvalidReason(head.key) ?? "invalid_stream");
            return;
        }
        if (intake is null)
        {
            if (now - head.enqueueTime >= StreamTimeoutSeconds) AbortPendingItem(head, "audio_buffer_missing");
            return;
        }
        var last = intake.GetLastChunkTime(head.key);
        if (!(last > 0f)) last = head.enqueueTime;
        var final = intake.TryGetSnapshot(head.key, out var snapshot) && snapshot.FinalReceived;
        if (now - last < StreamTimeoutSeconds || final) return;
        intake.InvalidateKey(head.key, "stream_timeout");
        AbortPendingItem(head, "stream_timeout");
    }
}
