using PetRoom.Engine;

namespace PetRoom.View;

// The AI text of each utterance: accumulated from "room.ai.chat.ai.text", shown in the bubble as it arrives, and
// chosen for the bubble at playback start.
public sealed partial class PlaybackQueue
{
    /// <summary>Bubble bookkeeping key: epoch, message id, play order and speaker id.</summary>
    public static string BuildSpeechKey(int epoch, string? messageId, int playOrder, string? speakerId)
        => SpeechKey.Build(epoch, messageId, playOrder, speakerId);

    public static string BuildSpeechKey(QueueItem item) => BuildSpeechKey(item.epoch, item.messageId, item.playOrder, item.speakerId);

    /// <summary>The bubble text for an utterance: its AI text, else its prepare text, else its audio text.</summary>
    public SelectedPlaybackText SelectPlaybackText(QueueItem item)
        => SpeechText.ChoosePlaybackText(GetAIText(item.key, item.messageId), item.prepareText, () => AudioChunkBuffer.Instance?.GetAudioText(item.key));

    /// <summary>The more complete of the AI text kept for the key and the one kept for the message.</summary>
    public string GetAIText(string key, string? messageId)
    {
        var byKey = aiTextByKey.TryGetValue(key, out var k) ? k.Text : string.Empty;
        var byMessage = aiTextByMessageId.TryGetValue(messageId ?? string.Empty, out var m) ? m.Text : string.Empty;
        return AudioChunkBuffer.SelectStableAudioText(byKey, byMessage);
    }

    /// <summary>"room.ai.chat.ai.text": merges the piece into the utterance's text and shows it in the speaker's bubble.</summary>
    public void OnAIText(string dataJson)
    {
        if (!TryParseRecord<AITextData>(dataJson, "[RoomAI][Playback] ai.text failed: ", out var parsed)) return;
        if (parsed is not { } data)
        {
            Log.Warning("[RoomAI][Bubble] skip ai.text: parse failed");
            return;
        }
        if (!IsValidEpoch(data.epoch))
        {
            Log.Warning($"[RoomAI][Bubble] skip ai.text: invalid epoch={data.epoch}, messageId={data.messageId}");
            return;
        }
        AdvanceEpochIfNeeded(data.epoch);
        var key = BuildKey(data.roomUserId, data.visitorUserId, data.epoch, data.playOrder, data.messageId, data.speakerId);
        var speechKey = BuildSpeechKey(data.epoch, data.messageId, data.playOrder, data.speakerId);
        if (IsKeyInvalid(key, data.epoch))
        {
            Log.Warning("[RoomAI][Bubble] skip ai.text: invalid key=" + key);
            return;
        }
        // Merged with the piece history of the key, so a late whole text is not doubled and a delta equal to a
        // start of the text is not lost.
        if (!aiTextByKey.TryGetValue(key, out var keyText)) aiTextByKey[key] = keyText = new StreamedText();
        var previous = keyText.Text;
        var merged = keyText.Merge(data.content);
        var changed = merged != previous;
        var first = previous.Length == 0;
        var messageId = data.messageId ?? string.Empty;
        if (!aiTextByMessageId.TryGetValue(messageId, out var messageText)) aiTextByMessageId[messageId] = messageText = new StreamedText();
        messageText.Merge(data.content);
        foreach (var item in queue)
            if (item.key == key || item.messageId == messageId) item.aiText = AudioChunkBuffer.SelectStableAudioText(item.aiText, merged);
        if (currentPlaying is { } playing && (playing.key == key || playing.messageId == messageId))
            playing.aiText = AudioChunkBuffer.SelectStableAudioText(playing.aiText, merged);

        var mouth = FindMouthForSpeaker(data.speakerId, data.speakerRole, data.roomUserId, data.visitorUserId);
        if (!changed || string.IsNullOrWhiteSpace(merged)) return;
        if (mouth is null)
        {
            Log.Warning("[RoomAI][Bubble] no mouth for speakerId=" + data.speakerId + ", role=" + data.speakerRole + ", messageId=" + data.messageId);
            return;
        }
        if (first) Log.Debug($"[RoomAI][Bubble] first_delta key={key} target_len={merged.Length}");
        mouth.ShowSpeechBubbleMessage(data.messageId, merged);
        aiTextBubbleSpeechKeys.Add(speechKey);
    }
}
