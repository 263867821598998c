using PetRoom.Engine;

namespace PetRoom.View;

// The choice of the next utterance and the per-frame watch over the playing one and the waiting head.
public sealed partial class PlaybackQueue
{
    /// <summary>The start rule: next in play order, prepared, playable, not cancelled and not yet started.</summary>
    public static bool CanStartStream(bool prepared, int playOrder, int expectedPlayOrder, bool playable, bool invalid, bool started)
        => UtteranceOrder.CanStart(prepared, playOrder, expectedPlayOrder, playable, invalid, started);

    /// <summary>Starts the first waiting utterance that satisfies the start rule, unless one is playing.</summary>
    public void PlayNext()
    {
        if (currentPlaying is not null) return;
        if (UtteranceOrder.ChooseNext(queue, expectedPlayOrder, this, static (q, item) => q.StartFacts(item)) is not { } next) return;
        queue.Remove(next);
        StartPlayOnSpeaker(next);
    }

    private (bool Prepared, bool Playable, bool Invalid) StartFacts(QueueItem item)
        => (preparedKeys.Contains(item.key), AudioChunkBuffer.Instance?.IsPlayable(item.key) ?? false, IsKeyInvalid(item.key, item.epoch));

    private void Supervise(float now)
    {
        if (currentPlaying is { } playing)
        {
            var sinceStart = now - playing.playStartTime;
            if (AudioChunkBuffer.Instance is { } intake)
            {
                if (intake.IsInvalid(playing.key, playing.epoch)) AbortCurrentEpoch(intake.GetInvalidReason(playing.key));
                else if (HasAudiblyFinished(playing, intake)) OnCurrentPlayFinished(playing.key);
                // A source destroyed under the utterance (its pet or skin went away) counts as stopped: left alone the
                // queue would wait for it for ever.
                else if (playing.audioSource is { } source
                    && PlaybackSupervision.HasSourceStopped(sinceStart, source.IsDestroyed, !source.IsDestroyed && source.IsPlaying, intake.IsDrained(playing.key)))
                    AbortCurrentEpoch("audio_source_stopped");
            }
            else if (PlaybackSupervision.IsIntakeOverdue(sinceStart))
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
        var intake = AudioChunkBuffer.Instance;
        if (UtteranceOrder.FindHead(queue, expectedPlayOrder) is not { } head)
        {
            // A refused utterance whose turn has come can never start.
            if (UtteranceOrder.FindHead(refusedItems, expectedPlayOrder) is { } refused)
                AbortPendingItem(refused, intake?.GetInvalidReason(refused.key) ?? KeyLedger.DefaultReason);
            return;
        }
        if (IsKeyInvalid(head.key, head.epoch))
        {
            AbortPendingItem(head, intake?.GetInvalidReason(head.key) ?? KeyLedger.DefaultReason);
            return;
        }
        var final = intake is not null && intake.TryGetSnapshot(head.key, out var snapshot) && snapshot.FinalReceived;
        var lastChunk = intake?.GetLastChunkTime(head.key) ?? -1f;
        if (PlaybackSupervision.HeadTimeoutReason(intake is not null, now, head.enqueueTime, lastChunk, final) is not { } reason) return;
        // Only with an intake can the reason be its timeout, which the intake is told of first.
        intake?.InvalidateKey(head.key, reason);
        AbortPendingItem(head, reason);
    }
}
