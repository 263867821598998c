using PetRoom.Engine;

namespace PetRoom.View;

// Every way an utterance ends early: the host's stop, interrupt and clear events, a failed or timed-out head,
// a failing playback, and room leave.
public sealed partial class PlaybackQueue
{
    /// <summary>"room.ai.chat.audio.play.stop": stops the playing utterance if it matches, else drops matching waiting ones.</summary>
    public void OnPlayStop(string dataJson)
    {
        if (!TryParseRecord<PlayStopData>(dataJson, "[RoomAI][Playback] stop failed: ", out var parsed) || parsed is not { } data) return;
        if (currentPlaying is { } playing && PlayStopFilter.Matches(data, playing))
        {
            StopCurrentPlay(string.IsNullOrEmpty(data.reason) ? "stopped" : data.reason, true);
            return;
        }
        var intake = AudioChunkBuffer.Instance;
        foreach (var item in queue)
        {
            if (!PlayStopFilter.Matches(data, item)) continue;
            invalidKeys.Add(item.key);
            preparedKeys.Remove(item.key);
            intake?.ReleaseStream(item.key);
            aiTextByKey.Remove(item.key);
            aiTextByMessageId.Remove(item.messageId);
            ForgetSpeechKey(item);
        }
        queue.RemoveAll(item => PlayStopFilter.Matches(data, item));
        refusedItems.RemoveAll(item => PlayStopFilter.Matches(data, item));
    }

    /// <summary>"room.ai.chat.audio.interrupt": everything up to the epoch (default: the current one) ends.</summary>
    public void OnInterrupt(string dataJson) => HandleInterrupt(dataJson, "interrupted", "[RoomAI][Playback] interrupt failed: ");

    /// <summary>"room.ai.chat.audio.clear": as the interrupt, with its own default reason.</summary>
    public void OnClear(string dataJson) => HandleInterrupt(dataJson, "cleared", "[RoomAI][Playback] clear failed: ");

    /// <summary>Room leave: everything of the current epoch and older, or everything when no epoch has been seen.</summary>
    public void InterruptAll() => InterruptAll(InterruptEpoch.Through(0, currentEpoch), "interrupted");

    /// <summary>Stops and drops every utterance of <paramref name="epoch"/> and older (≤ 0: the current epoch, or all).</summary>
    public void InterruptAll(int epoch, string reason)
    {
        var through = InterruptEpoch.Through(epoch, currentEpoch);
        if (currentPlaying is { } playing && playing.epoch <= through)
        {
            invalidKeys.Add(playing.key);
            ForgetSpeechKey(playing);
            StopCurrentPlay(reason, true);
        }
        var intake = AudioChunkBuffer.Instance;
        foreach (var item in queue)
            if (item.epoch <= through) CancelWaitingItem(item, intake, reason);
        queue.RemoveAll(item => item.epoch <= through);
        refusedItems.RemoveAll(item => item.epoch <= through);
        intake?.InvalidateThroughEpoch(through, reason);
        MessageKey.RemoveWhereEpoch(aiTextByKey, e => e <= through);
        RemoveSpeechKeys(e => e <= through);
        MessageKey.RemoveWhereEpoch(preparedKeys, e => e <= through);
        MessageKey.RemoveWhereEpoch(completedKeys, e => e <= through);
        StopAllMouthAnimations();
        if (InterruptEpoch.RestartsPlayOrder(through, currentEpoch)) expectedPlayOrder = 1;
        currentEpoch = InterruptEpoch.CurrentAfter(through, currentEpoch);
    }

    /// <summary>Cancels a waiting utterance, and with it everything of its epoch or older that waits; reports only it.</summary>
    private void AbortPendingItem(QueueItem item, string reason)
    {
        var intake = AudioChunkBuffer.Instance;
        var swept = queue.FindAll(q => q.epoch <= item.epoch);
        if (!queue.Contains(item)) swept.Add(item);
        // The item is among the swept: it is cancelled with them.
        foreach (var q in swept) CancelWaitingItem(q, intake, reason);
        queue.RemoveAll(q => q.epoch <= item.epoch);
        refusedItems.RemoveAll(q => q.epoch <= item.epoch);
        intake?.InvalidateThroughEpoch(item.epoch, reason);
        SendInterrupted(item, reason);
        Log.Info("[RoomAI][Playback] interrupted key=" + item.key + " reason=" + reason);
        expectedPlayOrder = 1;
    }

    /// <summary>The playing utterance failed: it is stopped and reported, and its whole epoch is dropped.</summary>
    private void AbortCurrentEpoch(string reason)
    {
        if (currentPlaying is not { } playing) return;
        var epoch = playing.epoch;
        invalidKeys.Add(playing.key);
        ForgetSpeechKey(playing);
        StopCurrentPlay(reason, true);
        var intake = AudioChunkBuffer.Instance;
        foreach (var item in queue)
            if (item.epoch <= epoch) CancelWaitingItem(item, intake, reason);
        queue.RemoveAll(item => item.epoch <= epoch);
        refusedItems.RemoveAll(item => item.epoch <= epoch);
        intake?.InvalidateThroughEpoch(epoch, reason);
        expectedPlayOrder = 1;
    }

    /// <summary>Stops the playing utterance on its speaker and releases its stream; the play order is left as it is.</summary>
    private void StopCurrentPlay(string reason, bool sendCallback)
    {
        if (currentPlaying is not { } item) return;
        currentPlaying = null;
        FindMouthForSpeaker(item.speakerId, item.speakerRole, item.roomUserId, item.visitorUserId)?.StopStreamingPlayback();
        SilenceSource(item);
        AudioChunkBuffer.Instance?.ReleaseStream(item.key);
        if (sendCallback) SendInterrupted(item, reason);
        Log.Info("[RoomAI][Playback] interrupted key=" + item.key + " reason=" + reason);
        aiTextByKey.Remove(item.key);
        preparedKeys.Remove(item.key);
        ForgetMessageTextUnlessQueued(item.messageId);
    }

    private void HandleInterrupt(string dataJson, string defaultReason, string failurePrefix)
    {
        if (!TryParseRecord<InterruptData>(dataJson, failurePrefix, out var data)) return;
        var epoch = data is { epoch: > 0 } ? data.epoch : currentEpoch;
        var reason = string.IsNullOrEmpty(data?.reason) ? defaultReason : data.reason;
        InterruptAll(epoch, reason);
    }

    /// <summary>Cancels a waiting utterance here and in the chunk intake and forgets its texts; the caller takes it off the queue.</summary>
    private void CancelWaitingItem(QueueItem item, AudioChunkBuffer? intake, string reason)
    {
        invalidKeys.Add(item.key);
        intake?.InvalidateKey(item.key, reason);
        preparedKeys.Remove(item.key);
        aiTextByKey.Remove(item.key);
        aiTextByMessageId.Remove(item.messageId);
        ForgetSpeechKey(item);
    }

    private static void SilenceSource(QueueItem item)
    {
        if (item.audioSource is not { IsDestroyed: false } source) return;
        source.Stop();
        source.Clip = null;
    }

    private void ForgetMessageTextUnlessQueued(string messageId)
    {
        foreach (var queued in queue)
            if (queued.messageId == messageId) return;
        aiTextByMessageId.Remove(messageId);
    }
}
