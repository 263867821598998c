using PetRoom.Engine;

namespace PetRoom.View;

/// <summary>
/// The pet's speech output, on the scene object of its mouth mesh: owns the audio source that plays the pet's voice,
/// plays the streamed clips of the playback queue, swaps mouth textures (the analyser's vowel picks the sequence, the
/// output level opens and closes the mouth), plays a greeting now and then while the pet talks, holds the pet still
/// and facing the camera while it talks, and forwards text to the pet's speech bubble.
/// </summary>
public sealed partial class MouthAnimation : Behaviour
{
    private const string IsMoveParameter = "IsMove";
    private const string MainTexProperty = "_MainTex";
    private const string BaseMapProperty = "_BaseMap";

    private const int RealtimeBufferSize = 1024;

    public Texture2D? closeTexture;
    public Texture2D?[] aTextures = [];
    public Texture2D?[] iTextures = [];
    public Texture2D?[] uTextures = [];
    public Texture2D?[] eTextures = [];
    public Texture2D?[] oTextures = [];

    /// <summary>Frames per second of a vowel sequence.</summary>
    public float frameRate = 10f;

    /// <summary>Preset clip for <see cref="PlayAudio"/>.</summary>
    public AudioClip? audioClip;

    /// <summary>Loop flag given to the audio source at start.</summary>
    public bool loop;

    /// <summary>Handed to the analyser when set; otherwise it keeps its own.</summary>
    public LipSyncProfile? lipSyncProfile;

    /// <summary>Smoothed output level (RMS) at which the mouth opens.</summary>
    public float volumeThreshold = 0.05f;

    public float minPhonemeDuration = 0.03f;

    /// <summary>Seconds of quiet before the mouth closes.</summary>
    public float closeMouthDuration = 0.12f;

    /// <summary>Play the greeting action now and then while speaking.</summary>
    public bool playActionOnSpeak = true;

    /// <summary>"IsMove" value of the greeting (the hello action).</summary>
    public int actionIndex = 2;

    /// <summary>Seconds between greetings, drawn uniformly from this range.</summary>
    public float minActionInterval = 3f;

    public float maxActionInterval = 8f;

    /// <summary>Seconds before "IsMove" goes back to 0.</summary>
    public float actionDuration = 1.6f;

    public bool showDebugInfo;

    /// <summary>Renderer whose first material gets the mouth texture; found at start.</summary>
    public Renderer? mouthRenderer;

    [SerializeField] private AudioSource? audioSource;
    private AudioClip? _runtimeOwnedClip;
    private LipSyncAnalyser? lipSync;

    /// <summary>Material texture property used for the mouth; "_MainTex" or "_BaseMap" when the material has one.</summary>
    public string texturePropertyName = MainTexProperty;

    private string currentTextureName = string.Empty;
    private float phonemeTimer;
    private float lastActionTime;
    private int _playGeneration;
    private readonly Dictionary<string, Texture2D?[]> phonemeTextureMap = new(StringComparer.Ordinal);
    // The pet's controller object is where a missing facing lock goes.
    private PlayerController? playerController;
    private PetSpeechBubble3D? speechBubble3D;
    private PetSpeechFacing? petSpeechFacing;
    private string lastPhoneme = string.Empty;
    private float closeTimer;
    private bool isCloseMouth;
    private int currentFrame;
    private float frameTimer;
    private float _nextActionTime;
    private bool isSpeaking;
    private readonly float[] _realtimeAudioBuf = new float[RealtimeBufferSize];
    private readonly int _realtimeSampleWin = 512;
    private float _directVolumeSmoothed;
    private float _playStartTime = -1f;

    /// <summary>The pet's voice (found or added at start).</summary>
    public AudioSource? AudioSource => IsAlive(audioSource) ? audioSource : null;

    public bool IsSpeaking => isSpeaking;

    /// <summary>Vowel whose sequence is shown ("A", "I", "U", "E", "O"), another reported text, or empty.</summary>
    internal string LastPhoneme => lastPhoneme;

    internal bool IsMouthClosed => isCloseMouth;

    internal int CurrentFrame => currentFrame;

    /// <summary>Name of the texture shown last.</summary>
    internal string CurrentTextureName => currentTextureName;

    /// <summary>Counts the starts of speech.</summary>
    internal int PlayGeneration => _playGeneration;

    /// <summary>Game time of the last greeting.</summary>
    internal float LastActionTime => lastActionTime;

    /// <summary>Seconds since the shown vowel was reported.</summary>
    internal float PhonemeTimer => phonemeTimer;

    internal float NextActionTime => _nextActionTime;

    /// <summary>The smoothed output level.</summary>
    internal float DirectVolumeSmoothed
    {
        get => _directVolumeSmoothed;
        set => _directVolumeSmoothed = value;
    }

    /// <summary>The clip this component made and must destroy, if any.</summary>
    internal AudioClip? RuntimeOwnedClip => _runtimeOwnedClip;

    protected override void Start()
    {
        try
        {
            InitPhonemeMap();
        }
        #pragma warning disable CA1031 // each start-up step of the mouth stands alone: a failed one is logged and the mouth works without it
        catch (Exception ex)
        #pragma warning restore CA1031
        {
            Log.Error("[MouthAnimation] InitPhonemeMap failed: " + ex.Message);
        }
        try
        {
            InitComponents();
        }
        #pragma warning disable CA1031 // each start-up step of the mouth stands alone: a failed one is logged and the mouth works without it
        catch (Exception ex)
        #pragma warning restore CA1031
        {
            Log.Error("[MouthAnimation] InitComponents failed: " + ex.Message);
        }
        try
        {
            InitLipSync();
        }
        #pragma warning disable CA1031 // each start-up step of the mouth stands alone: a failed one is logged and the mouth works without it
        catch (Exception ex)
        #pragma warning restore CA1031
        {
            Log.Error("[MouthAnimation] InitLipSync failed: " + ex.Message);
        }
    }

    protected override void Update()
    {
        UpdateEndOfSpeech();
        UpdateDirectDrive();
        UpdateSequenceFrames();
    }

    protected override void OnDisable()
    {
        if (AudioSource is { } source) source.Stop();
        isSpeaking = false;
        ReleaseMovementLock();
    }

    protected override void OnDestroy()
    {
        ReleaseRuntimeOwnedClip();
        if (lipSync is not null) lipSync.LipSyncUpdated -= OnLipSyncUpdate;
        lipSync = null;
    }

    /// <summary>"_MainTex" when the renderer's first shared material has it, else "_BaseMap" when it has that, else <paramref name="fallback"/>.</summary>
    internal static string DetectTextureProperty(Renderer? renderer, string fallback)
    {
        var material = renderer?.SharedMaterial;
        if (material is null) return fallback;
        if (material.HasProperty(MainTexProperty)) return MainTexProperty;
        if (material.HasProperty(BaseMapProperty)) return BaseMapProperty;
        return fallback;
    }

    private void InitPhonemeMap() => phonemeTextureMap.Clear();

    private void InitComponents()
    {
        mouthRenderer = GetComponent<Renderer>();
        if (mouthRenderer is null)
            Log.Warning("[MouthAnimation] Renderer missing. Mouth texture switching is unavailable, audio playback can still run.");

        audioSource = GetComponent<AudioSource>() ?? GameObject.AddComponent<AudioSource>();
        audioSource.PlayOnAwake = false;
        audioSource.Clip = audioClip;
        audioSource.Loop = loop;
        audioSource.SpatialBlend = 0f;
        audioSource.Volume = 1f;

        texturePropertyName = DetectTextureProperty(mouthRenderer, texturePropertyName);
        if (closeTexture is not null && mouthRenderer is not null) CloseMouth();
    }

    private void InitLipSync()
    {
        var proxy = GetComponent<LipSyncAudioSourceProxy>() ?? GameObject.AddComponent<LipSyncAudioSourceProxy>();
        if (AudioSource is { } source) proxy.Source = source;
        lipSync = GetComponent<LipSyncAnalyser>() ?? GameObject.AddComponent<LipSyncAnalyser>();
        lipSync.Proxy = proxy;
        if (lipSyncProfile is not null) lipSync.Profile = lipSyncProfile;
        lipSync.LipSyncUpdated -= OnLipSyncUpdate;
        lipSync.LipSyncUpdated += OnLipSyncUpdate;
        playerController = GetComponentInParent<PlayerController>(includeInactive: true);
    }

    /// <summary>Shows <paramref name="texture"/> on this renderer's own first material.</summary>
    private void SetTexture(Texture2D? texture)
    {
        if (mouthRenderer is not { IsDestroyed: false } renderer || texture is null) return;
        renderer.Material.SetTexture(texturePropertyName, texture);
        currentTextureName = texture.Name;
    }

    private void CloseMouth()
    {
        if (closeTexture is not null) SetTexture(closeTexture);
        isCloseMouth = true;
        lastPhoneme = string.Empty;
        currentFrame = 0;
        frameTimer = 0f;
        closeTimer = 0f;
    }
}
