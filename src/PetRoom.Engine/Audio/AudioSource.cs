namespace PetRoom.Engine;

/// <summary>
/// Plays a clip into the world's mix. Positions (<see cref="TimeSamples"/>, <see cref="Time"/>) count frames of the
/// clip that the device has actually taken, so they trail what a streamed clip's reader has supplied. A plain clip
/// that reaches its end stops the source unless it loops; a destroyed clip stops it too. Disabled sources and
/// sources on inactive objects are silent and stopped. Mixing is two-dimensional: <see cref="SpatialBlend"/> is kept
/// for the scene's data but does not pan or attenuate. Main thread only.
/// </summary>
public sealed class AudioSource : Behaviour
{
    [SerializeField] private AudioClip? _clip;
    [SerializeField] private float _volume = 1f;
    [SerializeField] private bool _loop;
    [SerializeField] private bool _playOnAwake = true;
    [SerializeField] private float _spatialBlend;
    [SerializeField] private bool _mute;

    private AudioVoice? _voice;
    private AudioSystem? _system;
    private int _pendingStart;

    /// <summary>The clip played; null when none is set or it was destroyed. Setting another clip stops the source.</summary>
    public AudioClip? Clip
    {
        get => _clip is { IsDestroyed: false } ? _clip : null;
        set
        {
            if (ReferenceEquals(_clip, value)) return;
            Stop();
            _clip = value;
            var v = Voice;
            lock (v.Sync) v.Clip = value;
        }
    }

    /// <summary>Gain from 0 to 1; values outside are clamped.</summary>
    public float Volume
    {
        get => _volume;
        set
        {
            _volume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
            PushGain();
        }
    }

    public bool Mute
    {
        get => _mute;
        set
        {
            _mute = value;
            PushGain();
        }
    }

    /// <summary>Whether the clip starts again at its end. Takes effect while playing.</summary>
    public bool Loop
    {
        get => _loop;
        set
        {
            _loop = value;
            var v = Voice;
            lock (v.Sync) v.Loop = value;
        }
    }

    /// <summary>Plays the clip when the source is enabled.</summary>
    public bool PlayOnAwake
    {
        get => _playOnAwake;
        set => _playOnAwake = value;
    }

    /// <summary>0 (2D) to 1 (3D); stored only.</summary>
    public float SpatialBlend
    {
        get => _spatialBlend;
        set => _spatialBlend = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
    }

    /// <summary>Playing and not paused, and the clip has not ended or gone.</summary>
    public bool IsPlaying
    {
        get
        {
            var v = Voice;
            lock (v.Sync)
            {
                if (!v.Playing) return false;
                if (v.HeardPlayId == v.PlayId && v.HeardEnded || v.Clip is null || v.Clip.IsGone)
                {
                    // Ended by itself: from now on it reads as stopped.
                    v.Playing = false;
                    v.Paused = false;
                    v.PlayId++;
                    return false;
                }
                return !v.Paused;
            }
        }
    }

    /// <summary>
    /// Playhead in frames of the clip: where playback stands in what the device has taken. While stopped, the frame
    /// the next <see cref="Play"/> starts from (0 unless set). Setting it while playing jumps there.
    /// </summary>
    public int TimeSamples
    {
        get
        {
            var v = Voice;
            lock (v.Sync)
            {
                if (!v.Playing || (v.HeardPlayId == v.PlayId && v.HeardEnded)) return _pendingStart;
                if (v.HeardPlayId == v.PlayId && v.HeardSeekId == v.SeekId) return (int)Math.Min(v.HeardFrame, int.MaxValue);
                return (int)v.StartFrame;
            }
        }
        set
        {
            var clip = Clip;
            var frame = Math.Clamp(value, 0, clip is null ? 0 : clip.Samples - 1);
            var v = Voice;
            lock (v.Sync)
            {
                if (!v.Playing)
                {
                    _pendingStart = frame;
                    return;
                }
                v.StartFrame = frame;
                v.SeekId++;
            }
        }
    }

    /// <summary>Playhead in seconds.</summary>
    public float Time
    {
        get
        {
            var clip = Clip;
            return clip is null ? 0f : (float)((double)TimeSamples / clip.Frequency);
        }
        set
        {
            var clip = Clip;
            if (clip is not null && float.IsFinite(value)) TimeSamples = (int)Math.Min((double)value * clip.Frequency, int.MaxValue);
        }
    }

    private AudioVoice Voice => _voice ??= new AudioVoice(GameObject.Name);

    /// <summary>What the mixer multiplies the clip by.</summary>
    private float Gain => _mute ? 0f : _volume;

    /// <summary>Plays the clip from its start (or from a position set while stopped); restarts it when playing.</summary>
    public void Play()
    {
        if (!IsActiveAndEnabled)
        {
            Log.Warning($"[Audio] Cannot play the disabled audio source on {GameObject.Name}");
            return;
        }
        var clip = Clip;
        if (clip is null)
        {
            Stop();
            return;
        }
        _system?.Start();
        var v = Voice;
        lock (v.Sync)
        {
            v.Clip = clip;
            v.PlayId++;
            v.SeekId++;
            v.StartFrame = Math.Min(_pendingStart, clip.Samples - 1);
            v.Playing = true;
            v.Paused = false;
            v.ClearHistory();
        }
        _pendingStart = 0;
    }

    /// <summary>Stops and rewinds to the start.</summary>
    public void Stop()
    {
        _pendingStart = 0;
        if (_voice is null) return;
        var v = _voice;
        lock (v.Sync)
        {
            if (!v.Playing) return;
            v.Playing = false;
            v.Paused = false;
            v.PlayId++;
            v.ClearHistory();
        }
    }

    /// <summary>Holds the playhead; <see cref="UnPause"/> goes on from there.</summary>
    public void Pause()
    {
        var v = Voice;
        lock (v.Sync)
            if (v.Playing) v.Paused = true;
    }

    public void UnPause()
    {
        var v = Voice;
        lock (v.Sync) v.Paused = false;
    }

    /// <summary>
    /// Fills <paramref name="samples"/> with this source's latest output on <paramref name="channel"/> (0 left, 1 right;
    /// after volume), newest last, as handed to the device; zeros where there is no output yet.
    /// </summary>
    /// <exception cref="ArgumentOutOfRangeException">A channel other than 0 or 1.</exception>
    public void GetOutputData(float[] samples, int channel)
    {
        ArgumentNullException.ThrowIfNull(samples);
        if (channel is < 0 or >= AudioMixer.Channels)
            throw new ArgumentOutOfRangeException(nameof(channel), channel, "the output has channels 0 and 1");
        var v = Voice;
        lock (v.Sync) v.CopyHistory(samples, channel);
    }

    protected override void OnEnable()
    {
        _system = GameObject.World!.Audio;
        var v = Voice;
        lock (v.Sync)
        {
            v.Clip = Clip;
            v.Loop = _loop;
            v.Gain = Gain;
        }
        _system.Register(v);
        if (_playOnAwake && Clip is not null) Play();
    }

    protected override void OnDisable()
    {
        Stop();
        if (_voice is not null) _system?.Unregister(_voice);
    }

    private void PushGain()
    {
        var v = Voice;
        lock (v.Sync) v.Gain = Gain;
    }
}
