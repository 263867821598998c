namespace PetRoom.Engine;

/// <summary>
/// The audio of one world: its sources, the mixer thread and the device it plays to. The mixer starts with the first
/// source that plays (or <see cref="Start"/>). Without a device chosen through <see cref="UseDevice"/>, a world on a
/// <see cref="ManualClock"/> gets a <see cref="ManualAudioDevice"/> that follows the clock frame by frame (so headless
/// tests hear audio advance deterministically as they step), any other world a <see cref="NullAudioDevice"/>.
/// Disposing the world stops the thread and the device.
/// </summary>
public sealed class AudioSystem : IDisposable
{
    /// <summary>Rate of the default devices.</summary>
    public const int DefaultSampleRate = 48000;

    [ThreadStatic]
    private static bool _onAudioThread;

    private readonly Lock _voicesLock = new();
    private readonly List<AudioVoice> _voices = [];
    private int _voicesVersion;
    private IAudioDevice? _device;
    private AudioMixer? _mixer;
    private bool _disposed;

    internal AudioSystem(World world)
    {
        World = world;
        world.AddHook(FramePhase.Input, FollowClock);
    }

    public World World { get; }

    /// <summary>True on the thread that mixes and calls streamed clips' readers.</summary>
    public static bool IsAudioThread => _onAudioThread;

    /// <summary>The device in use, or null before one is chosen.</summary>
    public IAudioDevice? Device => _device;

    /// <summary>The running mixer, or null while stopped.</summary>
    public AudioMixer? Mixer => _mixer;

    public bool IsRunning => _mixer is not null;

    /// <summary>Output frames per second: the device's rate, or the default before a device is chosen.</summary>
    public int SampleRate => _device?.SampleRate ?? DefaultSampleRate;

    /// <summary>Sources registered (enabled on active objects).</summary>
    public int SourceCount
    {
        get
        {
            lock (_voicesLock) return _voices.Count;
        }
    }

    /// <summary>Plays to <paramref name="device"/> from now on; the system owns it and disposes the one it replaces.</summary>
    public void UseDevice(IAudioDevice device)
    {
        ArgumentNullException.ThrowIfNull(device);
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (device == _device) return;
        var wasRunning = IsRunning;
        StopMixer();
        _device?.Dispose();
        _device = device;
        Log.Info($"[Audio] Output device: {device.Name} at {device.SampleRate} Hz");
        if (wasRunning) Start();
    }

    /// <summary>
    /// Starts the mixer and the device (choosing the default device when none was set). Does nothing when running or
    /// after disposal; a device that fails to start is logged and replaced by the null device.
    /// </summary>
    public void Start()
    {
        if (_disposed || _mixer is not null) return;
        _device ??= DefaultDevice();
        try
        {
            StartOn(_device);
        }
        catch (Exception ex) when (_device is not NullAudioDevice)
        {
            Log.Error($"[Audio] The {_device.Name} device failed to start, using the null device: {ex.Message}");
            StopMixer();
            _device.Dispose();
            _device = new NullAudioDevice();
            StartOn(_device);
        }
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        World.RemoveHook(FramePhase.Input, FollowClock);
        StopMixer();
        _device?.Dispose();
        _device = null;
    }

    internal static void MarkAudioThread() => _onAudioThread = true;

    internal void Register(AudioVoice voice)
    {
        lock (_voicesLock)
        {
            if (_voices.Contains(voice)) return;
            _voices.Add(voice);
            _voicesVersion++;
        }
    }

    internal void Unregister(AudioVoice voice)
    {
        lock (_voicesLock)
        {
            if (_voices.Remove(voice)) _voicesVersion++;
        }
    }

    /// <summary>Copies the registered voices into the mixer's array when they changed since <paramref name="seenVersion"/>; returns the count.</summary>
    internal int CopyVoices(ref AudioVoice[] into, ref int seenVersion, int count)
    {
        if (Volatile.Read(ref _voicesVersion) == seenVersion) return count;
        lock (_voicesLock)
        {
            if (into.Length < _voices.Count) into = new AudioVoice[Math.Max(8, _voices.Count * 2)];
            _voices.CopyTo(into);
            Array.Clear(into, _voices.Count, into.Length - _voices.Count);
            seenVersion = _voicesVersion;
            return _voices.Count;
        }
    }

    private void StartOn(IAudioDevice device)
    {
        var mixer = new AudioMixer(this, device.SampleRate, device.ReadAheadBlocks);
        mixer.Start();
        _mixer = mixer;
        device.Start(mixer);
        Log.Info($"[Audio] Mixer started on the {device.Name} device at {device.SampleRate} Hz, {AudioMixer.BlockFrames} frames per block");
    }

    private IAudioDevice DefaultDevice()
    {
        if (World.Clock is ManualClock clock) return new ManualAudioDevice(DefaultSampleRate, clock);
        return new NullAudioDevice();
    }

    private void StopMixer()
    {
        if (_mixer is null) return;
        // The device first: it may be waiting on the mixer for a block.
        _device?.Stop();
        _mixer.Dispose();
        _mixer = null;
    }

    private void FollowClock()
    {
        if (_mixer is not null && _device is ManualAudioDevice manual) manual.FollowClock();
    }
}
