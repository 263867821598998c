namespace PetRoom.Engine;

/// <summary>
/// A device that takes blocks only when told, for tests: <see cref="Pump"/> hands over as many whole blocks as the
/// frames given add up to (the remainder carries over). Built with a clock, it also follows that clock: each frame
/// the world hands over the frames the clock has advanced by since the device started. Nothing is rendered ahead, so
/// every block reflects the sources as they were when it was pumped.
/// </summary>
public sealed class ManualAudioDevice : IAudioDevice
{
    private static readonly TimeSpan MixWait = TimeSpan.FromSeconds(10);

    private readonly float[] _block = new float[AudioMixer.BlockFrames * AudioMixer.Channels];
    private readonly IClock? _clock;
    private AudioMixer? _mixer;
    private long _pending;
    private double _clockStart;
    private long _clockFrames;

    public ManualAudioDevice(int sampleRate = AudioSystem.DefaultSampleRate, IClock? followClock = null)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(sampleRate, AudioClip.MinFrequency);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(sampleRate, AudioClip.MaxFrequency);
        SampleRate = sampleRate;
        _clock = followClock;
    }

    public string Name => _clock is null ? "manual" : "manual (clock-following)";

    public int SampleRate { get; }

    public int ReadAheadBlocks => 0;

    /// <summary>Frames handed over so far.</summary>
    public long FramesDelivered { get; private set; }

    /// <summary>The last block handed over (interleaved stereo).</summary>
    public ReadOnlySpan<float> LastBlock => _block;

    public void Start(AudioMixer mixer)
    {
        _mixer = mixer;
        _clockStart = _clock?.Now ?? 0;
        _clockFrames = 0;
    }

    public void Stop() => _mixer = null;

    /// <summary>Adds <paramref name="frames"/> and hands over every whole block they complete; returns the blocks handed over (none while stopped).</summary>
    /// <exception cref="TimeoutException">The mixer did not render a block in time (a reader that hangs).</exception>
    public int Pump(int frames)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(frames);
        if (_mixer is null) return 0;
        _pending += frames;
        var blocks = 0;
        while (_pending >= AudioMixer.BlockFrames && _mixer is { } mixer)
        {
            if (!mixer.ReadBlock(_block, MixWait)) throw new TimeoutException("the mixer rendered no block");
            _pending -= AudioMixer.BlockFrames;
            FramesDelivered += AudioMixer.BlockFrames;
            blocks++;
        }
        return blocks;
    }

    /// <summary>Pumps the frames of <paramref name="seconds"/> at the device rate.</summary>
    public int PumpSeconds(double seconds) => Pump((int)Math.Round(seconds * SampleRate));

    public void Dispose() => Stop();

    internal void FollowClock()
    {
        if (_clock is null || _mixer is null) return;
        var target = (long)Math.Floor((_clock.Now - _clockStart) * SampleRate);
        var step = target - _clockFrames;
        if (step <= 0) return;
        _clockFrames = target;
        Pump((int)Math.Min(step, int.MaxValue));
    }
}
