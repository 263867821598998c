using PetRoom.Engine;

namespace PetRoom.View;

// The queue's own item and the data records of the host events it handles.
public sealed partial class PlaybackQueue
{
    /// <summary>One prepared utterance.</summary>
    public sealed class QueueItem
    {
        public string key = string.Empty;
        public string roomUserId = string.Empty;
        public string visitorUserId = string.Empty;
        public int epoch;
        public string messageId = string.Empty;
        public string speakerId = string.Empty;
        public string speakerRole = string.Empty;
        // Whom the utterance addresses; kept for the record only.
        public string targetId = string.Empty;
        public int playOrder;
        public string action = string.Empty;
        public AudioClip? audioClip;
        public string prepareText = string.Empty;
        // Kept in step with the AI text; the bubble reads the queue's text maps instead.
        public string aiText = string.Empty;
        public string selectedText = string.Empty;
        public AudioSource? audioSource;
        // The speaker's control state; kept for the record only, nothing reads it.
        public PlayerController? playerController;
        public float playStartTime;
        public float enqueueTime;
        public bool started;
        public bool drainObserved;
        public float tailDeadlineRealtime;
    }

    /// <summary>Data of "room.ai.chat.audio.play.prepare".</summary>
    [Serializable]
    public sealed class PlayPrepareData
    {
        public string roomUserId = string.Empty;
        public string visitorUserId = string.Empty;
        public int epoch;
        public string messageId = string.Empty;
        public string speakerId = string.Empty;
        public string speakerRole = string.Empty;
        public string targetId = string.Empty;
        public string action = string.Empty;
        public int playOrder;
        public string content = string.Empty;
    }

    /// <summary>Data of "room.ai.chat.audio.play.stop": each set value narrows the match.</summary>
    [Serializable]
    public sealed class PlayStopData
    {
        public string roomUserId = string.Empty;
        public string visitorUserId = string.Empty;
        public int epoch;
        public string messageId = string.Empty;
        public string speakerId = string.Empty;
        public string reason = "stopped";
        public int playOrder;
    }

    /// <summary>Data of "room.ai.chat.audio.interrupt" and "room.ai.chat.audio.clear"; only epoch and reason are read.</summary>
    [Serializable]
    public sealed class InterruptData
    {
        public string roomUserId = string.Empty;
        public string visitorUserId = string.Empty;
        public int epoch;
        public string messageId = string.Empty;
        public string speakerId = string.Empty;
        public string reason = string.Empty;
        public string scope = "all";
    }

    /// <summary>Data of "room.ai.chat.ai.text": a delta of the AI text or the whole text so far.</summary>
    [Serializable]
    public sealed class AITextData
    {
        public string roomUserId = string.Empty;
        public string visitorUserId = string.Empty;
        public int epoch;
        public string messageId = string.Empty;
        public string speakerId = string.Empty;
        public string speakerRole = string.Empty;
        public string targetId = string.Empty;
        public string phase = string.Empty;
        public int playOrder;
        public string content = string.Empty;
    }

    /// <summary>The bubble text chosen at start and where it came from ("ai.text", "prepare", "audioText", "empty").</summary>
    public readonly struct SelectedPlaybackText
    {
        public readonly string text;
        public readonly string source;

        public SelectedPlaybackText(string? text, string? source)
        {
            this.text = text ?? string.Empty;
            this.source = source ?? "empty";
        }
    }
}
