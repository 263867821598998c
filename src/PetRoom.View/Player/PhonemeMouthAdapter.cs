using PetRoom.Engine;

namespace PetRoom.View;

/// <summary>
/// A simple mouth driver that can stand in for <see cref="MouthAnimation"/>: while the analyser's audio source plays
/// it shows a vowel texture picked at random now and then, otherwise the closed mouth.
/// </summary>
public sealed class PhonemeMouthAdapter : Behaviour
{
    private const float PhonemeChangeChance = 0.1f;
    private const string ClosePhoneme = "close";
    private static readonly string[] Vowels = ["a", "i", "u", "e", "o"];

    /// <summary>A phoneme's texture above a loudness; kept for templates that list them.</summary>
    [Serializable]
    public sealed class PhonemeTexture
    {
        public string phoneme = string.Empty;
        public Texture2D? texture;
        public float minVolume = 0.1f;
    }

    /// <summary>Handed to the analyser when set.</summary>
    public LipSyncProfile? profile;

    public Texture2D? texA;
    public Texture2D? texI;
    public Texture2D? texU;
    public Texture2D? texE;
    public Texture2D? texO;
    public Texture2D? texClose;

    public float volumeThreshold = 0.05f;

    public float smoothSpeed = 5f;

    public bool showDebugInfo;

    private LipSyncAnalyser? phonemeAnalyser;
    private AudioSource? analyserSource;
    private Renderer? mouthRenderer;

    public string texturePropertyName = "_MainTex";

    public float currentVolume;

    private string currentPhoneme = ClosePhoneme;
    private Texture2D? targetTexture;

    /// <summary>"close" or one of "a", "i", "u", "e", "o".</summary>
    internal string CurrentPhoneme => currentPhoneme;

    internal LipSyncAnalyser? Analyser => phonemeAnalyser;

    /// <summary>Moves <paramref name="source"/> under the analyser's object.</summary>
    public void SetAudioSource(AudioSource? source)
    {
        if (source is null || !IsAlive(phonemeAnalyser)) return;
        source.Transform.SetParent(phonemeAnalyser!.Transform);
    }

    /// <summary>Switches the analyser's own audio source off, leaving the analyser to a live input.</summary>
    public void StartMicrophone()
    {
        if (AnalyserSource() is { } source) source.Enabled = false;
    }

    public void Stop()
    {
        currentPhoneme = ClosePhoneme;
        ShowTexture(texClose);
    }

    protected override void Start()
    {
        mouthRenderer = GetComponent<Renderer>();
        if (mouthRenderer is null)
        {
            Log.Error("[PhonemeMouthAdapter] Renderer missing on " + GameObject.Name + ".");
            Enabled = false;
            return;
        }
        texturePropertyName = MouthAnimation.DetectTextureProperty(mouthRenderer, texturePropertyName);
        phonemeAnalyser = GetComponent<LipSyncAnalyser>() ?? GameObject.AddComponent<LipSyncAnalyser>();
        if (profile is not null) phonemeAnalyser.Profile = profile;
        ShowTexture(texClose);
    }

    protected override void Update()
    {
        if (!IsAlive(phonemeAnalyser)) return;
        if (AnalyserSource() is { IsPlaying: true } && RandomX.Value < PhonemeChangeChance)
            currentPhoneme = Vowels[RandomX.Range(0, Vowels.Length)];
        var texture = TextureFor(currentPhoneme);
        if (ReferenceEquals(texture, targetTexture)) return;
        targetTexture = texture;
        ShowTexture(texture);
    }

    // Asked every frame: looked up again only while the analyser's object has none.
    private AudioSource? AnalyserSource()
    {
        if (!IsAlive(phonemeAnalyser)) return null;
        if (!IsAlive(analyserSource)) analyserSource = phonemeAnalyser!.GetComponent<AudioSource>();
        return analyserSource;
    }

    private Texture2D? TextureFor(string phoneme) => phoneme.ToLowerInvariant() switch
    {
        "a" => texA,
        "i" => texI,
        "u" => texU,
        "e" => texE,
        "o" => texO,
        _ => texClose,
    };

    private void ShowTexture(Texture2D? texture)
    {
        if (mouthRenderer is { IsDestroyed: false } renderer && texture is not null) renderer.Material.SetTexture(texturePropertyName, texture);
    }
}
