using PetRoom.Engine;

namespace PetRoom.View;

/// <summary>
/// A tap marker's life: fully visible for <see cref="fadeDuration"/> seconds of game time, then fading to
/// nothing over as long again (DecalFade's curve), then gone. Sprite markers fade their sprite colours; a mesh
/// marker fades its own material's "_Alpha".
/// </summary>
public sealed class GroundDecal : Behaviour
{
    private const string AlphaProperty = "_Alpha";

    /// <summary>Seconds fully visible, and seconds of fade; set by the marker's creator.</summary>
    public float fadeDuration = 2f;

    private Material? decalMaterial;
    private readonly List<SpriteRenderer> spriteRenderers = [];
    private readonly List<Color> spriteInitialColors = [];
    private Renderer? meshRenderer;
    private bool isFading;
    private float fadeStartTime;
    private bool useSpriteRenderer;
    private bool ownsRuntimeSprite;
    private bool resourcesReleased;

    /// <summary>The marker is fading (or waiting out its visible time before it does).</summary>
    public bool IsFading => isFading;

    protected override void Awake()
    {
        foreach (var sprite in GetComponentsInChildren<SpriteRenderer>(includeInactive: true))
        {
            spriteRenderers.Add(sprite);
            spriteInitialColors.Add(sprite.Color);
        }
        useSpriteRenderer = spriteRenderers.Count > 0;
        if (useSpriteRenderer) return;
        meshRenderer = GetComponent<Renderer>();
        if (meshRenderer is not null) decalMaterial = meshRenderer.Material;
    }

    protected override void Start()
    {
        decalMaterial?.SetFloat(AlphaProperty, 1f);
        isFading = true;
        fadeStartTime = World.Time.GameTime + fadeDuration;
    }

    protected override void Update()
    {
        if (!isFading || resourcesReleased) return;
        var t = DecalFade.Progress(World.Time.GameTime, fadeStartTime, fadeDuration);
        var factor = DecalFade.AlphaFactor(t);
        if (useSpriteRenderer)
        {
            for (var i = 0; i < spriteRenderers.Count; i++)
            {
                if (!IsAlive(spriteRenderers[i])) continue;
                var c = spriteInitialColors[i];
                c.a *= factor;
                spriteRenderers[i].Color = c;
            }
        }
        else
        {
            decalMaterial?.SetFloat(AlphaProperty, factor);
        }
        if (t >= 1f) DestroyImmediately();
    }

    protected override void OnDestroy() => ReleaseResources();

    /// <summary>Starts fading now.</summary>
    public void StartFade()
    {
        isFading = true;
        fadeStartTime = World.Time.GameTime;
    }

    /// <summary>Releases what the marker owns and removes it.</summary>
    public void DestroyImmediately()
    {
        ReleaseResources();
        Destroy(GameObject);
    }

    /// <summary>The marker's first sprite (and its texture) belong to it and go with it.</summary>
    public void MarkSpriteAsRuntimeOwned() => ownsRuntimeSprite = true;

    private void ReleaseResources()
    {
        if (resourcesReleased) return;
        resourcesReleased = true;
        if (ownsRuntimeSprite && spriteRenderers.Count > 0 && spriteRenderers[0].Sprite is { } sprite)
        {
            Destroy(sprite.Texture);
            Destroy(sprite);
        }
        if (decalMaterial is not null) Destroy(decalMaterial);
        decalMaterial = null;
    }
}
