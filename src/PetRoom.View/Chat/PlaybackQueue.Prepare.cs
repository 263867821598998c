using PetRoom.Engine;

namespace PetRoom.View;

// The prepare event and the epoch the queue works in.
public sealed partial class PlaybackQueue
{
    /// <summary>"room.ai.chat.audio.play.prepare": queues one utterance by epoch and play order.</summary>
    public void OnPlayPrepare(string dataJson)
    {
        if (!TryParseRecord<PlayPrepareData>(dataJson, "[RoomAI][Playback] prepare failed: ", out var parsed) || parsed is not { } data) return;
        if (!IsValidEpoch(data.epoch)) return;
        AdvanceEpochIfNeeded(data.epoch);
        var key = BuildKey(data.roomUserId, data.visitorUserId, data.epoch, data.playOrder, data.messageId, data.speakerId);
        // Epoch 0 passes here; the chunk intake refuses its audio.
        if (data.playOrder <= 0 || string.IsNullOrEmpty(data.messageId) || string.IsNullOrEmpty(data.speakerId))
        {
            Log.Warning("[RoomAI][Playback] invalid prepare key=" + key);
            return;
        }
        if (IsKeyInvalid(key, data.epoch) || preparedKeys.Contains(key) || currentPlaying?.key == key) return;
        foreach (var queued in queue)
            if (queued.key == key) return;
        var item = new QueueItem
        {
            key = key,
            roomUserId = data.roomUserId ?? string.Empty,
            visitorUserId = data.visitorUserId ?? string.Empty,
            epoch = data.epoch,
            messageId = data.messageId ?? string.Empty,
            speakerId = data.speakerId ?? string.Empty,
            speakerRole = data.speakerRole ?? string.Empty,
            targetId = data.targetId ?? string.Empty,
            action = data.action ?? string.Empty,
            playOrder = data.playOrder,
            prepareText = AudioChunkBuffer.NormalizeText(data.content),
            enqueueTime = Time.RealtimeSinceStartup,
        };
        if (data.playOrder < expectedPlayOrder && data.epoch <= currentEpoch)
        {
            // Its turn has passed (a turn numbered again from a used epoch, say after a new "room.init"): it could
            // only wait, unreported, until an interrupt or a newer epoch swept it away.
            Log.Warning($"[RoomAI][Playback] order already played, reject key={key} expected={expectedPlayOrder}");
            Reject(item);
            return;
        }
        if (queue.Count >= maxQueueSize)
        {
            Log.Warning("[RoomAI][Playback] queue full, reject key=" + key);
            Refuse(item);
            return;
        }
        preparedKeys.Add(key);
        queue.Add(item);
        UtteranceOrder.Sort(queue);
        Log.Info($"[RoomAI][Playback] prepared key={key} order={item.playOrder}");
        PlayNext();
    }

    /// <summary>True without a chat session manager; otherwise its verdict, with a warning for a stale epoch.</summary>
    private bool IsValidEpoch(int epoch)
    {
        if (ChatSessionManager.Instance is not { } chat) return true;
        if (chat.ValidateEpoch(epoch)) return true;
        Log.Warning($"[RoomAI][Playback] ignore stale epoch={epoch}");
        return false;
    }

    private bool IsKeyInvalid(string key, int epoch)
        => invalidKeys.Contains(key) || (AudioChunkBuffer.Instance is { } intake && intake.IsInvalid(key, epoch));

    /// <summary>A newer epoch drops everything older: waiting utterances silently, the playing one with a report.</summary>
    private void AdvanceEpochIfNeeded(int epoch)
    {
        if (epoch <= currentEpoch) return;
        foreach (var item in queue)
        {
            if (item.epoch >= epoch) continue;
            aiTextByMessageId.Remove(item.messageId);
            ForgetSpeechKey(item);
        }
        currentEpoch = epoch;
        expectedPlayOrder = 1;
        queue.RemoveAll(item => item.epoch < currentEpoch);
        refusedItems.RemoveAll(item => item.epoch < epoch);
        AudioChunkBuffer.Instance?.ReleaseStreamsBeforeEpoch(currentEpoch);
        var threshold = currentEpoch;
        MessageKey.RemoveWhereEpoch(aiTextByKey, e => e < threshold);
        RemoveSpeechKeys(e => e < threshold);
        if (currentPlaying is { } playing && playing.epoch < currentEpoch)
        {
            invalidKeys.Add(playing.key);
            ForgetSpeechKey(playing);
            StopCurrentPlay("epoch_changed", true);
        }
        MessageKey.RemoveWhereEpoch(preparedKeys, e => e < threshold);
        MessageKey.RemoveWhereEpoch(completedKeys, e => e < threshold);
        MessageKey.RemoveWhereEpoch(invalidKeys, e => e < threshold);
    }

    /// <summary>
    /// A prepare the full queue cannot take. Its audio is refused from now on; the utterance waits outside the queue
    /// and, when its play order comes, is cancelled as an invalid head is (reported with the stream's reason), so
    /// its epoch never stalls behind it unreported. Beyond a queue's worth of them, one is reported at once.
    /// </summary>
    private void Refuse(QueueItem item)
    {
        invalidKeys.Add(item.key);
        AudioChunkBuffer.Instance?.InvalidateKey(item.key, string.Empty);
        if (refusedItems.Count < maxQueueSize)
        {
            refusedItems.Add(item);
            return;
        }
        ReportRejected(item);
    }

    /// <summary>A prepare that can never start: its audio is refused and it is reported interrupted at once.</summary>
    private void Reject(QueueItem item)
    {
        invalidKeys.Add(item.key);
        AudioChunkBuffer.Instance?.InvalidateKey(item.key, string.Empty);
        ReportRejected(item);
    }

    /// <summary>
    /// Waiting utterances whose play order has passed (another utterance of that order played) can never start:
    /// each is cancelled and reported, as a refused one is, instead of waiting unreported for ever.
    /// </summary>
    private void CancelPassedOrders()
    {
        var intake = AudioChunkBuffer.Instance;
        foreach (var item in queue.FindAll(q => q.playOrder < expectedPlayOrder))
        {
            queue.Remove(item);
            CancelWaitingItem(item, intake, string.Empty);
            ReportRejected(item);
        }
        foreach (var item in refusedItems.FindAll(q => q.playOrder < expectedPlayOrder))
        {
            refusedItems.Remove(item);
            ReportRejected(item);
        }
    }

    private void ReportRejected(QueueItem item)
    {
        var reason = AudioChunkBuffer.Instance?.GetInvalidReason(item.key) ?? KeyLedger.DefaultReason;
        SendInterrupted(item, reason);
        Log.Info("[RoomAI][Playback] interrupted key=" + item.key + " reason=" + reason);
    }

    private void ForgetSpeechKey(QueueItem item)
    {
        var speechKey = BuildSpeechKey(item);
        aiTextBubbleSpeechKeys.Remove(speechKey);
        playbackBubbleSpeechKeys.Remove(speechKey);
    }

    // Keys whose epoch does not parse are kept.
    private void RemoveSpeechKeys(Func<int, bool> epochMatches)
    {
        SpeechKey.RemoveWhereEpoch(aiTextBubbleSpeechKeys, epochMatches);
        SpeechKey.RemoveWhereEpoch(playbackBubbleSpeechKeys, epochMatches);
    }
}
