namespace PetRoom.Engine;

/// <summary>
/// Mixes the playing sources into blocks of <see cref="BlockFrames"/> stereo frames at the device's rate, on its own
/// thread. The device asks for each block through <see cref="ReadBlock"/>; the mixer renders at most
/// <see cref="IAudioDevice.ReadAheadBlocks"/> blocks before they are asked for (none for the manual and null devices,
/// so what a block holds follows from the state at the time it was asked for). Handing a block over is what moves the
/// sources' playheads and output history: a source's position counts frames the device has taken, not frames its
/// clip's reader has supplied. The audio thread never waits on the main thread and allocates nothing once every
/// playing source has been seen once.
/// </summary>
public sealed partial class AudioMixer : IDisposable
{
    /// <summary>Device frames per block.</summary>
    public const int BlockFrames = 1024;

    /// <summary>The mix is interleaved stereo.</summary>
    public const int Channels = 2;

    private static readonly TimeSpan StopWait = TimeSpan.FromSeconds(2);

    private readonly AudioSystem _system;
    private readonly int _readAhead;
    private readonly MixBlock[] _slots;
    private readonly AutoResetEvent _work = new(false);
    private readonly AutoResetEvent _ready = new(false);
    private Thread? _thread;
    private volatile bool _stopping;
    private long _rendered;
    private long _taken;
    private long _requested;

    internal AudioMixer(AudioSystem system, int sampleRate, int readAheadBlocks)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(sampleRate, AudioClip.MinFrequency);
        _system = system;
        SampleRate = sampleRate;
        _readAhead = Math.Clamp(readAheadBlocks, 0, 8);
        _slots = new MixBlock[_readAhead + 1];
        for (var i = 0; i < _slots.Length; i++) _slots[i] = new MixBlock();
    }

    /// <summary>Device frames per second.</summary>
    public int SampleRate { get; }

    /// <summary>Blocks handed to the device so far.</summary>
    public long BlocksDelivered => Volatile.Read(ref _taken);

    /// <summary>
    /// Copies the next block (<see cref="BlockFrames"/> × <see cref="Channels"/> interleaved samples) into
    /// <paramref name="destination"/> and commits it as heard, waiting up to <paramref name="timeout"/> for the mixer to
    /// render it. One device thread calls this at a time. False when the mixer is stopping or the wait ran out.
    /// </summary>
    /// <exception cref="ArgumentException">The destination is shorter than one block.</exception>
    public bool ReadBlock(Span<float> destination, TimeSpan timeout)
    {
        if (destination.Length < BlockFrames * Channels)
            throw new ArgumentException($"a block needs {BlockFrames * Channels} samples", nameof(destination));
        if (_stopping || _thread is null) return false;
        try
        {
            return TakeBlock(destination, timeout);
        }
        catch (ObjectDisposedException)
        {
            return false; // stopped while waiting
        }
    }

    /// <summary>Stops the thread and frees its signals; the device must have stopped calling <see cref="ReadBlock"/>.</summary>
    public void Dispose()
    {
        Stop();
        _work.Dispose();
        _ready.Dispose();
    }

    private bool TakeBlock(Span<float> destination, TimeSpan timeout)
    {
        var t = Volatile.Read(ref _taken);
        Volatile.Write(ref _requested, t + 1);
        _work.Set();
        var deadline = Environment.TickCount64 + (long)timeout.TotalMilliseconds;
        while (Volatile.Read(ref _rendered) <= t)
        {
            if (_stopping) return false;
            var left = deadline - Environment.TickCount64;
            if (left <= 0) return false;
            _ready.WaitOne((int)Math.Min(left, 50));
        }
        Deliver(_slots[t % _slots.Length], destination);
        Volatile.Write(ref _taken, t + 1);
        _work.Set();
        return true;
    }

    internal void Start()
    {
        if (_thread is not null) return;
        _thread = new Thread(Run) { IsBackground = true, Name = "PetRoom audio mixer", Priority = ThreadPriority.AboveNormal };
        _thread.Start();
    }

    internal void Stop()
    {
        _stopping = true;
        _work.Set();
        _ready.Set();
        if (_thread is not null && _thread != Thread.CurrentThread) _thread.Join(StopWait);
    }

    /// <summary>Renders and hands over one block on the calling thread; only for a mixer whose thread was never started (benchmarks).</summary>
    internal void RenderAndDeliver(Span<float> destination)
    {
        if (_thread is not null) throw new InvalidOperationException("the mixer thread is running");
        var slot = _slots[0];
        Render(slot);
        Deliver(slot, destination);
    }

    private void Run()
    {
        AudioSystem.MarkAudioThread();
        while (!_stopping)
        {
            var r = _rendered;
            var t = Volatile.Read(ref _taken);
            var wanted = r - t < _readAhead || Volatile.Read(ref _requested) > r;
            if (wanted && r - t < _slots.Length)
            {
                Render(_slots[r % _slots.Length]);
                Volatile.Write(ref _rendered, r + 1);
                _ready.Set();
                continue;
            }
            _work.WaitOne(100);
        }
    }

    private static void Deliver(MixBlock slot, Span<float> destination)
    {
        slot.Mix.AsSpan().CopyTo(destination);
        for (var i = 0; i < slot.EntryCount; i++)
        {
            var e = slot.Entries[i];
            var v = e.Voice!;
            lock (v.Sync)
            {
                // A block mixed for an earlier play of this source is heard as nothing of the current one.
                if (e.PlayId != v.PlayId) continue;
                v.HeardPlayId = e.PlayId;
                v.HeardSeekId = e.SeekId;
                v.HeardFrame = e.Frame;
                v.HeardEnded = e.Ended;
                v.AppendHistory(e.Silent ? null : e.Output, BlockFrames);
            }
        }
    }

    /// <summary>One rendered block and, per source that played in it, where its playhead stood after it.</summary>
    private sealed class MixBlock
    {
        public readonly float[] Mix = new float[BlockFrames * Channels];
        public MixEntry[] Entries = [];
        public int EntryCount;
    }

    private sealed class MixEntry
    {
        public readonly float[] Output = new float[BlockFrames * Channels];
        public AudioVoice? Voice;
        public int PlayId;
        public int SeekId;
        public long Frame;
        public bool Ended;
        public bool Silent;
    }
}
