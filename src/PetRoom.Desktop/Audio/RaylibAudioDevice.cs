using PetRoom.Engine;
using Raylib_cs;

namespace PetRoom.Desktop;

/// <summary>
/// Plays the engine's mix through a raylib audio stream (f32 stereo, sub-buffers of one mixer block). A thread of
/// ours refills the stream whenever raylib reports a sub-buffer processed; raylib takes its own lock inside those
/// calls, so nothing of ours runs on its device thread. <see cref="Open"/> falls back to the engine's null device when
/// there is no sound device.
/// </summary>
internal sealed class RaylibAudioDevice : IAudioDevice
{
    public const int Rate = AudioSystem.DefaultSampleRate;

    private static readonly TimeSpan MixWait = TimeSpan.FromMilliseconds(100);

    private readonly float[] _block = new float[AudioMixer.BlockFrames * AudioMixer.Channels];
    private AudioStream _stream;
    private bool _streamLoaded;
    private Thread? _thread;
    private volatile bool _stopping;
    private bool _closed;

    private RaylibAudioDevice()
    {
    }

    public string Name => "raylib stream";

    public int SampleRate => Rate;

    public int ReadAheadBlocks => 1;

    /// <summary>The raylib device when a sound device opens, else the null device; logs which.</summary>
    public static IAudioDevice Open()
    {
        if (HasNoSoundCardOrServer())
        {
            Log.Info("[Audio] The system has no sound card; using the null audio device (playback runs in real time, silently)");
            return new NullAudioDevice();
        }
        try
        {
            Raylib.InitAudioDevice();
            if (Raylib.IsAudioDeviceReady())
            {
                Log.Info($"[Audio] Sound device ready: playing through a raylib audio stream at {Rate} Hz");
                return new RaylibAudioDevice();
            }
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException or InvalidOperationException)
        {
            Log.Warning($"[Audio] Opening the sound device failed: {ex.Message}");
        }
        Log.Info("[Audio] No sound device; using the null audio device (playback runs in real time, silently)");
        return new NullAudioDevice();
    }

    // With no card and no sound server to talk to, opening the device only fills stderr with the sound library's
    // own complaints before it fails.
    private static bool HasNoSoundCardOrServer()
    {
        if (!OperatingSystem.IsLinux() || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("PULSE_SERVER"))) return false;
        var runtimeDir = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
        if (!string.IsNullOrEmpty(runtimeDir) && File.Exists(Path.Combine(runtimeDir, "pulse", "native"))) return false;
        const string cards = "/proc/asound/cards";
        try
        {
            return !File.Exists(cards) || File.ReadAllText(cards).Contains("no soundcards", StringComparison.OrdinalIgnoreCase);
        }
        catch (IOException)
        {
            return false;
        }
        catch (UnauthorizedAccessException)
        {
            return false;
        }
    }

    public void Start(AudioMixer mixer)
    {
        ArgumentNullException.ThrowIfNull(mixer);
        if (_thread is not null || _closed) return;
        Raylib.SetAudioStreamBufferSizeDefault(AudioMixer.BlockFrames);
        _stream = Raylib.LoadAudioStream((uint)Rate, 32, AudioMixer.Channels);
        _streamLoaded = true;
        _stopping = false;
        _thread = new Thread(() => Run(mixer)) { IsBackground = true, Name = "PetRoom raylib audio", Priority = ThreadPriority.AboveNormal };
        _thread.Start();
    }

    public void Stop()
    {
        if (_thread is not null)
        {
            _stopping = true;
            _thread.Join(TimeSpan.FromSeconds(2));
            _thread = null;
        }
        if (!_streamLoaded) return;
        Raylib.StopAudioStream(_stream);
        Raylib.UnloadAudioStream(_stream);
        _streamLoaded = false;
    }

    public void Dispose()
    {
        Stop();
        if (_closed) return;
        _closed = true;
        Raylib.CloseAudioDevice();
    }

    private void Run(AudioMixer mixer)
    {
        var playing = false;
        while (!_stopping)
        {
            if (!Raylib.IsAudioStreamProcessed(_stream))
            {
                if (!playing)
                {
                    // Both sub-buffers are full: start only now, so the first period is not heard empty.
                    Raylib.PlayAudioStream(_stream);
                    playing = true;
                }
                Thread.Sleep(2);
                continue;
            }
            if (!mixer.ReadBlock(_block, MixWait)) Array.Clear(_block);
            Upload();
        }
    }

    private unsafe void Upload()
    {
        fixed (float* data = _block) Raylib.UpdateAudioStream(_stream, data, AudioMixer.BlockFrames);
    }
}
