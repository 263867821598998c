using PetRoom.Engine;

namespace PetRoom.View;

/// <summary>One streamed AI utterance: its identity, timing and the PCM queue its clip reads from.</summary>
public sealed class RoomAiAudioStream
{
    public RoomAiAudioStream(string key)
    {
        Key = key ?? string.Empty;
    }

    /// <summary>Message key of the utterance.</summary>
    public string Key { get; }

    /// <summary>From the first chunk; "" when absent.</summary>
    public string RoomUserId { get; set; } = string.Empty;

    /// <summary>From the first chunk; "" when absent.</summary>
    public string VisitorUserId { get; set; } = string.Empty;

    public int Epoch { get; set; }

    /// <summary>Position of the utterance within its message.</summary>
    public int PlayOrder { get; set; }

    public string MessageId { get; set; } = string.Empty;

    /// <summary>The speaking pet's id.</summary>
    public string SpeakerId { get; set; } = string.Empty;

    public string SpeakerRole { get; set; } = string.Empty;

    /// <summary>The best text known for this audio.</summary>
    public string AudioText { get; set; } = string.Empty;

    /// <summary>Samples per second, fixed by the first chunk.</summary>
    public int SampleRate { get; set; }

    /// <summary>Set once enough audio was buffered and the clip exists.</summary>
    public bool Playable { get; set; }

    /// <summary>Real-time clock seconds.</summary>
    public float CreatedAtRealtime { get; set; }

    /// <summary>Real-time clock seconds of the last accepted chunk.</summary>
    public float LastChunkAtRealtime { get; set; }

    /// <summary>Real-time clock seconds when its final chunk arrived; 0 until then.</summary>
    public float FinalAtRealtime { get; set; }

    /// <summary>Real-time clock seconds when the stream was first seen invalid; 0 until then.</summary>
    public float InvalidAtRealtime { get; set; }

    /// <summary>The streamed clip that reads from <see cref="Pcm"/>, once the intake has made it.</summary>
    public AudioClip? StreamingClip { get; set; }

    public RoomAiPcmQueue Pcm { get; } = new();
}
