using System.Numerics;
using PetRoom.Engine;

namespace PetRoom.View;

/// <summary>
/// The pet's comic speech bubble: a small interface built at run time (a bubble picture cleaned from one image,
/// a label in the bubble's safe area) that reveals text typewriter style or in step with an audio source, keeps
/// only the last wrapped lines, follows the pet on screen (or floats in the world facing the camera) and hides a
/// few seconds after the pet stops speaking. The face keeps the interface objects; the reveal schedule, text
/// layout, sprite cleaning, safe area and screen placement rules are plain classes of their own.
/// </summary>
public sealed partial class PetSpeechBubble3D : Behaviour
{
    internal const string RootName = "PetSpeechBubble3D_UI";
    internal const string PanelName = "BubblePanel";
    internal const string WhiteFillName = "WhiteFill";
    internal const string OutlineName = "Outline";
    internal const string BackgroundName = "Background";
    internal const string TextAreaName = "Text";
    internal const string TextLabelName = "TextLabel";

    public Transform? anchor;
    public string anchorName = "Point";
    public Vector3 localOffset = new(0.35f, 1.05f, 0f);
    public Vector2 bubbleSize = new(520f, 355f);
    public Vector2 textPadding = new(135f, 105f);
    public bool useNormalizedTextSafeArea = true;
    public Rect textSafeAreaNormalized = new(0.25f, 0.339f, 0.5f, 0.45f);
    public Vector2 tailAnchorNormalized = new(0.32f, 0.12f);
    public bool useScreenSpaceOverlay = true;
    public float overlayScale = 0.36f;
    public float worldScale = 0.0025f;

    /// <summary>Pixels kept free between the bubble and the screen edges.</summary>
    public float screenEdgePadding = 18f;

    /// <summary>Viewport units the anchor may leave the view before the overlay bubble is switched off.</summary>
    public float offscreenViewportPadding = 0.15f;

    public int maxVisibleLines = 3;
    public float charactersPerSecond = 28f;

    /// <summary>Kept for templates that set it; no reveal reads it.</summary>
    public float audioSyncMinimumCharactersPerSecond = 8f;

    public int fontSize = 25;
    public int minFontSize = 20;
    public Color textColor = Color.Black;
    public Color textBackgroundColor = Color.White;

    public List<string> systemFontFallbackNames =
    [
        "Microsoft YaHei UI", "Microsoft YaHei", "SimHei", "Noto Sans CJK SC", "Noto Sans SC", "Droid Sans Fallback", "sans-serif",
    ];

    /// <summary>Tint of the white fill; above 1 brightens it.</summary>
    public Color bubbleFillColor = new(1.35f, 1.35f, 1.35f, 1f);

    public float hideDelay = 3f;
    public string bubbleResourcePath = "UI/qiPao_transparent";
    public byte outlineDarkThreshold = 180;
    public byte visibleAlphaThreshold = 8;

    private GameObject? bubbleRoot;
    private UIRect? bubblePanel;
    private Canvas? canvas;
    private Image? backgroundImage;
    private Image? whiteFillImage;
    private Image? textBackgroundImage;
    private Label? legacyTextField;
    private Camera? mainCamera;
    private Sprite? cachedFillSprite;
    private Sprite? cachedOutlineSprite;
    private readonly Dictionary<string, string> fullTextByMessageId = new(StringComparer.Ordinal);
    // The target text, the revealed count and the synchronisation state with its anchors.
    private readonly SpeechRevealSchedule reveal = new();
    private AudioSource? synchronizedAudioSource;
    private bool isSpeaking;
    private Coroutine? hideCoroutine;

    internal GameObject? BubbleRoot => bubbleRoot;

    internal UIRect? BubblePanel => bubblePanel;

    internal Label? TextLabel => legacyTextField;

    internal string TargetText => reveal.TargetText;

    /// <summary>Characters of the target text revealed so far (whole ones).</summary>
    internal int VisibleCharacterCount => reveal.VisibleCount;

    internal float VisibleCharacterFloat => reveal.VisibleCharacters;

    internal bool IsSpeaking => isSpeaking;

    internal bool IsWaitingForAudioSync => reveal.IsWaitingForAudio;

    internal bool IsAudioSynchronized => reveal.IsSynchronized;

    protected override void Awake()
    {
        EnsureCreated();
        HideImmediately();
    }

    protected override void Update()
    {
        if (!isSpeaking || legacyTextField is null) return;
        if (reveal.IsSynchronized)
        {
            UpdateAudioSynchronizedReveal();
            return;
        }
        if (reveal.IsWaitingForAudio) return;
        if (reveal.AdvancePlain(charactersPerSecond, World.Time.DeltaTime)) RefreshVisibleText(force: false);
    }

    protected override void LateUpdate()
    {
        if (!isSpeaking || bubbleRoot is null || !bubbleRoot.ActiveSelf) return;
        if (useScreenSpaceOverlay) UpdateOverlayBubblePosition();
        else UpdateWorldBubblePosition();
    }

    protected override void OnDestroy()
    {
        DestroySpriteAndTexture(ref cachedFillSprite);
        DestroySpriteAndTexture(ref cachedOutlineSprite);
    }

    private static void DestroySpriteAndTexture(ref Sprite? sprite)
    {
        if (sprite is null) return;
        Destroy(sprite.Texture);
        Destroy(sprite);
        sprite = null;
    }
}
