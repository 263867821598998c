namespace PetRoom.Engine;

/// <summary>
/// Sound as frames of interleaved float samples (−1..1). A plain clip holds its samples (<see cref="SetData"/>,
/// <see cref="GetData"/>, or a WAV file through the asset database). A streamed clip holds none: its reader is called
/// on the audio thread for <see cref="StreamBlockFrames"/> frames at a time as playback needs them, so it runs ahead
/// of what is heard by up to a block plus the mixer's read-ahead. Destroying a clip
/// (<see cref="EngineObject.Destroy(EngineObject)"/>) takes effect at once: no source reads it afterwards (a read
/// already under way finishes), and its sources stop.
/// </summary>
public sealed class AudioClip : EngineObject
{
    /// <summary>Frames asked of a streamed clip's reader per call.</summary>
    public const int StreamBlockFrames = 1024;

    public const int MinFrequency = 1000;
    public const int MaxFrequency = 192000;
    public const int MaxChannels = 2;

    private readonly float[]? _data;
    private volatile bool _destroyed;

    private AudioClip(string name, int samples, int channels, int frequency, bool stream, PcmReaderCallback? reader)
    {
        Name = name;
        Samples = samples;
        Channels = channels;
        Frequency = frequency;
        IsStream = stream;
        Reader = stream ? reader : null;
        if (!stream) _data = new float[checked(samples * channels)];
    }

    public override string Name { get; set; }

    /// <summary>Length in frames (one frame holds one sample per channel).</summary>
    public int Samples { get; }

    public int Channels { get; }

    /// <summary>Frames per second.</summary>
    public int Frequency { get; }

    /// <summary>Length in seconds.</summary>
    public float Length => (float)((double)Samples / Frequency);

    /// <summary>True for a clip whose samples come from its reader while it plays.</summary>
    public bool IsStream { get; }

    public AudioClipLoadState LoadState => _destroyed ? AudioClipLoadState.Unloaded : AudioClipLoadState.Loaded;

    internal PcmReaderCallback? Reader { get; }

    /// <summary>The samples of a plain clip, read by the mixer; null for a streamed clip.</summary>
    internal float[]? Data => _data;

    /// <summary>Read from the audio thread, so it does not rely on <see cref="EngineObject.IsDestroyed"/>'s plain field.</summary>
    internal bool IsGone => _destroyed;

    internal override World? OwnerWorld => null;

    /// <summary>
    /// A clip of <paramref name="lengthSamples"/> frames. A streamed clip pulls its samples through
    /// <paramref name="reader"/> on the audio thread; a plain clip with a reader is filled by it now, block by block.
    /// </summary>
    /// <exception cref="ArgumentOutOfRangeException">A length, channel count or frequency out of range, or a plain clip too large to hold.</exception>
    public static AudioClip Create(string name, int lengthSamples, int channels, int frequency, bool stream, PcmReaderCallback? reader = null)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(lengthSamples, 1);
        if (channels is < 1 or > MaxChannels)
            throw new ArgumentOutOfRangeException(nameof(channels), channels, $"a clip has 1 to {MaxChannels} channels");
        if (frequency is < MinFrequency or > MaxFrequency)
            throw new ArgumentOutOfRangeException(nameof(frequency), frequency, $"a clip's frequency is {MinFrequency} to {MaxFrequency} Hz");
        if (!stream && (long)lengthSamples * channels > Array.MaxLength)
            throw new ArgumentOutOfRangeException(nameof(lengthSamples), lengthSamples, "the clip is too long to hold in memory");
        var clip = new AudioClip(name ?? string.Empty, lengthSamples, channels, frequency, stream, reader);
        if (!stream && reader is not null) clip.FillFrom(reader);
        return clip;
    }

    /// <summary>Copies samples (interleaved) from frame <paramref name="offsetSamples"/> on into <paramref name="data"/>. False for a streamed or destroyed clip.</summary>
    public bool GetData(float[] data, int offsetSamples)
    {
        ArgumentNullException.ThrowIfNull(data);
        if (_data is null || _destroyed || offsetSamples < 0 || offsetSamples >= Samples) return false;
        var start = offsetSamples * Channels;
        var count = Math.Min(data.Length, _data.Length - start);
        Array.Copy(_data, start, data, 0, count);
        return true;
    }

    /// <summary>Writes samples (interleaved) from frame <paramref name="offsetSamples"/> on; what passes the end is dropped. False for a streamed or destroyed clip.</summary>
    public bool SetData(float[] data, int offsetSamples)
    {
        ArgumentNullException.ThrowIfNull(data);
        if (_data is null || _destroyed || offsetSamples < 0 || offsetSamples >= Samples) return false;
        var start = offsetSamples * Channels;
        var count = Math.Min(data.Length, _data.Length - start);
        Array.Copy(data, 0, _data, start, count);
        return true;
    }

    internal override void DestroyNow()
    {
        _destroyed = true;
        IsDestroyed = true;
    }

    private void FillFrom(PcmReaderCallback reader)
    {
        var block = new float[StreamBlockFrames * Channels];
        for (var at = 0; at < _data!.Length; at += block.Length)
        {
            Array.Clear(block);
            reader(block);
            Array.Copy(block, 0, _data, at, Math.Min(block.Length, _data.Length - at));
        }
    }
}
