namespace PetRoom.View;

// The data records of the three host events this component handles.
public sealed partial class AudioChunkBuffer
{
    /// <summary>Data of "room.ai.chat.audio.chunk".</summary>
    [Serializable]
    public sealed class AudioChunkData
    {
        public string? roomUserId;
        public string? visitorUserId;
        public int epoch;
        public string? messageId;
        public string? speakerId;
        public string? speakerRole;
        public int playOrder;
        public string? audioText;

        /// <summary>
        /// Base64 of 16-bit little-endian mono PCM. The intake decodes it straight from the event text and leaves
        /// this field unset: a chunk's base64 is tens of kilobytes that need not become a string.
        /// </summary>
        public string? audioB64;

        public int sampleRate = DefaultSampleRate;
        public string? format = "pcm";
        public bool final;
    }

    /// <summary>Data of "room.ai.chat.audio.interrupt" and "room.ai.chat.audio.clear".</summary>
    [Serializable]
    public sealed class AudioInterruptData
    {
        public string? roomUserId;
        public string? visitorUserId;
        public int epoch;
        public string? messageId;
        public string? speakerId;
        public string? reason;
        public string? scope = "all";
    }
}
