/*
 * Forwards playback outcomes to the Android bridge; without a bridge instance a report is silently
 * dropped and the queue carries on.
 */
namespace PetRoom.View;

// The three reports to the host; each carries the utterance's identity (and, when interrupted, why).
public sealed partial class PlaybackQueue
{
    /// <summary>
    /// Sent only once the speaker's source holds the clip.
    /// </summary>
    private static void SendStarted(QueueItem item)
        => AndroidRoomBridge.Instance?.SendAudioPlayStarted(item.roomUserId, item.visitorUserId, item.epoch, item.messageId, item.speakerId, item.playOrder);

    private static void SendCompleted(QueueItem item)
        => AndroidRoomBridge.Instance?.SendAudioPlayCompleted(item.roomUserId, item.visitorUserId, item.epoch, item.messageId, item.speakerId, item.playOrder);

    /// <summary>
    /// Also covers utterances that never started, such as a rejected prepare, so no start report
    /// need precede it.
    /// </summary>
    private static void SendInterrupted(QueueItem item, string reason)
        => AndroidRoomBridge.Instance?.SendAudioPlayInterrupted(item.roomUserId, item.visitorUserId, item.epoch, item.messageId, item.speakerId, item.playOrder, reason);
}
