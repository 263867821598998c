namespace PetRoom.Engine;

/// <summary>
/// What one audio source shares with the mixer. Three groups of fields, each written by one side:
/// control (main thread), heard state and output history (the device side, when a block is handed over), and the
/// mixer's own playback cursor (audio thread only). <see cref="Sync"/> guards the first two; it is held only to copy
/// a few values and never while a clip's reader runs.
/// </summary>
internal sealed class AudioVoice
{
    /// <summary>Frames of output kept for <see cref="AudioSource.GetOutputData"/>.</summary>
    public const int HistoryFrames = 4096;

    public readonly Lock Sync = new();

    // Control, written on the main thread under Sync.
    public AudioClip? Clip;
    public int PlayId;
    public int SeekId;
    public bool Playing;
    public bool Paused;
    public bool Loop;
    public float Gain = 1f;
    public long StartFrame;

    // Heard state, written when a block is handed to the device, under Sync.
    public int HeardPlayId = -1;
    public int HeardSeekId = -1;
    public long HeardFrame;
    public bool HeardEnded;
    public readonly float[] History = new float[HistoryFrames * AudioMixer.Channels];
    public int HistoryWrite;

    // Playback cursor, audio thread only.
    public int MixPlayId = int.MinValue;
    public int MixSeekId;
    public long MixFrame;
    public long MixPhase;
    public int MixRate;
    public bool MixEnded;
    public float[] StreamBuffer = [];
    public float[] ReaderBlock = [];
    public long StreamFirst;
    public int StreamCount;

    public AudioVoice(string owner) => Owner = owner;

    /// <summary>Names the source in log lines.</summary>
    public string Owner { get; }

    /// <summary>Appends one handed-over block of this voice's stereo output (null: silence). Caller holds Sync.</summary>
    public void AppendHistory(float[]? block, int frames)
    {
        var samples = frames * AudioMixer.Channels;
        var first = Math.Min(samples, History.Length - HistoryWrite);
        if (block is null)
        {
            Array.Clear(History, HistoryWrite, first);
            Array.Clear(History, 0, samples - first);
        }
        else
        {
            Array.Copy(block, 0, History, HistoryWrite, first);
            Array.Copy(block, first, History, 0, samples - first);
        }
        HistoryWrite = (HistoryWrite + samples) % History.Length;
    }

    /// <summary>Caller holds Sync.</summary>
    public void ClearHistory()
    {
        Array.Clear(History);
        HistoryWrite = 0;
    }

    /// <summary>The newest samples of one channel, newest last. Caller holds Sync.</summary>
    public void CopyHistory(float[] into, int channel)
    {
        var n = into.Length;
        var kept = Math.Min(n, HistoryFrames);
        var pad = n - kept;
        if (pad > 0) Array.Clear(into, 0, pad);
        var frame = (HistoryWrite / AudioMixer.Channels) - kept;
        if (frame < 0) frame += HistoryFrames;
        for (var i = 0; i < kept; i++)
        {
            into[pad + i] = History[(frame * AudioMixer.Channels) + channel];
            if (++frame == HistoryFrames) frame = 0;
        }
    }
}
