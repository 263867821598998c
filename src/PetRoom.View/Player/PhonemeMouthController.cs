using PetRoom.Engine;

namespace PetRoom.View;

/// <summary>
/// A mouth driver that can stand in for <see cref="MouthAnimation"/>: shows the texture of each phoneme it is told
/// about, and the closed mouth while it has no analyser.
/// </summary>
public sealed class PhonemeMouthController : Behaviour
{
    /// <summary>Analyser to use; else the one on this object, else one in the parents.</summary>
    public LipSyncAnalyser? phonemeAnalyser;

    public Texture2D? mouthOpen;
    public Texture2D? mouthI;
    public Texture2D? mouthU;
    public Texture2D? mouthE;
    public Texture2D? mouthO;
    public Texture2D? mouthClose;

    public float smoothTime = 0.1f;

    private Renderer? mouthRenderer;

    public string texturePropertyName = "_MainTex";

    private LipSyncAnalyser? activeAnalyser;

    public float[] phonemeLevels = new float[5];

    internal LipSyncAnalyser? ActiveAnalyser => activeAnalyser;

    /// <summary>Shows the texture of <paramref name="phoneme"/> ("a", "i", "u", "e", "o"; anything else closes the mouth).</summary>
    public void OnPhonemeDetected(string? phoneme)
    {
        var texture = (phoneme ?? string.Empty).ToLowerInvariant() switch
        {
            "a" => mouthOpen,
            "i" => mouthI,
            "u" => mouthU,
            "e" => mouthE,
            "o" => mouthO,
            _ => mouthClose,
        };
        ShowTexture(texture);
    }

    public void SetPhonemeAnalyser(LipSyncAnalyser? analyser) => activeAnalyser = analyser;

    public void UpdatePhonemeLevels()
    {
    }

    protected override void Start()
    {
        mouthRenderer = GetComponent<Renderer>();
        if (mouthRenderer is null)
        {
            Log.Error("[PhonemeMouthController] Renderer missing on " + GameObject.Name + ".");
            Enabled = false;
            return;
        }
        texturePropertyName = MouthAnimation.DetectTextureProperty(mouthRenderer, texturePropertyName);
        activeAnalyser = IsAlive(phonemeAnalyser) ? phonemeAnalyser : GetComponent<LipSyncAnalyser>() ?? GetComponentInParent<LipSyncAnalyser>();
        if (activeAnalyser is null) Log.Warning("[PhonemeMouthController] No phoneme analyser found on " + GameObject.Name + " or its parents.");
        ShowTexture(mouthClose);
    }

    protected override void Update()
    {
        if (!IsAlive(activeAnalyser)) ShowTexture(mouthClose);
    }

    private void ShowTexture(Texture2D? texture)
    {
        if (mouthRenderer is { IsDestroyed: false } renderer && texture is not null) renderer.Material.SetTexture(texturePropertyName, texture);
    }
}
