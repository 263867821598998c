namespace PetRoom.View;

/// <summary>Which utterances a host stop names: each value it sets narrows the match, unset ones match anything.</summary>
public static class PlayStopFilter
{
    public static bool Matches(PlaybackQueue.PlayStopData data, PlaybackQueue.QueueItem item)
    {
        ArgumentNullException.ThrowIfNull(data);
        ArgumentNullException.ThrowIfNull(item);
        return (string.IsNullOrEmpty(data.messageId) || data.messageId == item.messageId)
            && (string.IsNullOrEmpty(data.speakerId) || data.speakerId == item.speakerId)
            && (data.epoch <= 0 || data.epoch == item.epoch)
            && (data.playOrder <= 0 || data.playOrder == item.playOrder);
    }
}
