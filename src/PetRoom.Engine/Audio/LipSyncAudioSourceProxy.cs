namespace PetRoom.Engine;

/// <summary>Connects a <see cref="LipSyncAnalyser"/> to the audio source it listens to (the one on this object unless set).</summary>
public sealed class LipSyncAudioSourceProxy : Behaviour
{
    [SerializeField] private AudioSource? _source;

    public AudioSource? Source
    {
        get => EngineObject.IsAlive(_source) ? _source : _source = GetComponent<AudioSource>();
        set => _source = value;
    }

    public bool IsPlaying => Source is { IsPlaying: true };

    /// <summary>The source's latest output, newest last; zeros and false without a source.</summary>
    public bool GetOutputData(float[] samples, int channel)
    {
        ArgumentNullException.ThrowIfNull(samples);
        var source = Source;
        if (source is null)
        {
            Array.Clear(samples);
            return false;
        }
        source.GetOutputData(samples, channel);
        return true;
    }
}
