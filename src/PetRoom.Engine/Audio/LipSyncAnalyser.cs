namespace PetRoom.Engine;

/// <summary>
/// Hears which vowel an audio source is saying, from the source's latest output (through a
/// <see cref="LipSyncAudioSourceProxy"/>). Each frame it takes the newest <see cref="WindowSamples"/> samples; below the
/// profile's silence level it reports silence, otherwise it estimates the first two formants (Goertzel power on a
/// frequency grid, see <see cref="FormantEstimator"/>) and names the vowel whose formants are nearest on a logarithmic
/// scale (A ≈ 800/1200 Hz, I ≈ 300/2300, U ≈ 300/800, E ≈ 500/1900, O ≈ 500/950 by default). The report is raised on
/// the main thread through <see cref="LipSyncUpdated"/>, every frame while enabled. No allocation per frame.
/// </summary>
public sealed class LipSyncAnalyser : Behaviour
{
    /// <summary>Samples analysed per report (about 21 ms at 48 kHz).</summary>
    public const int WindowSamples = 1024;

    [SerializeField] private LipSyncAudioSourceProxy? _proxy;
    [SerializeField] private LipSyncProfile? _profile;

    private readonly float[] _window = new float[WindowSamples];
    private readonly FormantEstimator _estimator = new();
    private readonly LipSyncProfile _defaults = new();

    /// <summary>The latest report, on the main thread.</summary>
    public event Action<LipSyncInfo>? LipSyncUpdated;

    /// <summary>Where the samples come from; the proxy on this object unless set.</summary>
    public LipSyncAudioSourceProxy? Proxy
    {
        get => EngineObject.IsAlive(_proxy) ? _proxy : _proxy = GetComponent<LipSyncAudioSourceProxy>();
        set => _proxy = value;
    }

    /// <summary>The settings in use; setting null goes back to the defaults.</summary>
    public LipSyncProfile Profile
    {
        get => _profile ?? _defaults;
        set => _profile = value;
    }

    /// <summary>The last report made.</summary>
    public LipSyncInfo Current { get; private set; } = LipSyncInfo.Silence;

    /// <summary>Names the vowel in <paramref name="samples"/> (mono, at <paramref name="sampleRate"/>), or silence.</summary>
    public LipSyncInfo Analyse(ReadOnlySpan<float> samples, int sampleRate)
    {
        var profile = Profile;
        double sum = 0;
        foreach (var s in samples) sum += s * s;
        var rms = samples.Length == 0 ? 0f : (float)Math.Sqrt(sum / samples.Length);
        if (!(rms >= profile.silenceRms) || !_estimator.Estimate(samples, sampleRate, profile, out var f1, out var f2))
            return new LipSyncInfo(string.Empty, rms, 0f, 0f);
        return new LipSyncInfo(Nearest(profile, f1, f2), rms, f1, f2);
    }

    protected override void Update()
    {
        var proxy = Proxy;
        var info = LipSyncInfo.Silence;
        if (proxy is { IsPlaying: true } && proxy.GetOutputData(_window, 0))
            info = Analyse(_window, GameObject.World!.Audio.SampleRate);
        Current = info;
        LipSyncUpdated?.Invoke(info);
    }

    private static string Nearest(LipSyncProfile profile, float f1, float f2)
    {
        var best = string.Empty;
        var bestDistance = float.PositiveInfinity;
        foreach (var v in profile.vowels ?? [])
        {
            if (v is null || !(v.f1 > 0f) || !(v.f2 > 0f)) continue;
            var d1 = MathF.Log(f1 / v.f1);
            var d2 = MathF.Log(f2 / v.f2);
            var d = (d1 * d1) + (d2 * d2);
            if (d >= bestDistance) continue;
            bestDistance = d;
            best = v.phoneme ?? string.Empty;
        }
        return best;
    }
}
