namespace PetRoom.Engine;

/// <summary>
/// A device with no sound card behind it: a thread takes one block from the mixer every block's worth of time on
/// its clock (real time unless a clock is given), so playheads advance and streamed utterances finish exactly as they
/// would with sound. After a stall it catches up by at most a second of blocks and lets the rest go, as a real device
/// that ran dry would.
/// </summary>
public sealed class NullAudioDevice : IAudioDevice
{
    private static readonly TimeSpan MixWait = TimeSpan.FromMilliseconds(250);

    private readonly float[] _block = new float[AudioMixer.BlockFrames * AudioMixer.Channels];
    private readonly IClock _clock;
    private readonly ManualResetEventSlim _wake = new(false);
    private readonly int _maxCatchUp;
    private Thread? _thread;
    private volatile bool _stopping;
    private long _blocks;
    private long _skipped;

    public NullAudioDevice(int sampleRate = AudioSystem.DefaultSampleRate, IClock? clock = null)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(sampleRate, AudioClip.MinFrequency);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(sampleRate, AudioClip.MaxFrequency);
        SampleRate = sampleRate;
        _clock = clock ?? new SystemClock();
        _maxCatchUp = Math.Max(1, sampleRate / AudioMixer.BlockFrames);
    }

    public string Name => "null";

    public int SampleRate { get; }

    public int ReadAheadBlocks => 0;

    /// <summary>Frames handed over so far (dropped ones not counted).</summary>
    public long FramesDelivered => Interlocked.Read(ref _blocks) * AudioMixer.BlockFrames;

    public void Start(AudioMixer mixer)
    {
        ArgumentNullException.ThrowIfNull(mixer);
        if (_thread is not null) throw new InvalidOperationException("the null device is already running");
        _stopping = false;
        _wake.Reset();
        var start = _clock.Now;
        _thread = new Thread(() => Run(mixer, start)) { IsBackground = true, Name = "PetRoom null audio device" };
        _thread.Start();
    }

    public void Stop()
    {
        if (_thread is null) return;
        _stopping = true;
        _wake.Set();
        _thread.Join(TimeSpan.FromSeconds(2));
        _thread = null;
    }

    public void Dispose()
    {
        Stop();
        _wake.Dispose();
    }

    private void Run(AudioMixer mixer, double start)
    {
        var blockSeconds = (double)AudioMixer.BlockFrames / SampleRate;
        while (!_stopping)
        {
            var due = (long)Math.Floor((_clock.Now - start) / blockSeconds) - Interlocked.Read(ref _blocks) - _skipped;
            if (due > _maxCatchUp)
            {
                _skipped += due - _maxCatchUp;
                due = _maxCatchUp;
            }
            for (var i = 0; i < due && !_stopping; i++)
            {
                if (!mixer.ReadBlock(_block, MixWait)) break;
                Interlocked.Increment(ref _blocks);
            }
            // Sleep to about the next block, but look again soon: the clock may be a test's manual one.
            var next = start + ((Interlocked.Read(ref _blocks) + _skipped + 1) * blockSeconds);
            var wait = Math.Clamp((next - _clock.Now) * 1000, 1, 20);
            _wake.Wait(TimeSpan.FromMilliseconds(wait));
        }
    }
}
