using PetRoom.Engine;

namespace PetRoom.View;

/// <summary>
/// Blinks an eye by stepping through eye textures (open eye first) to the last and back again, at random intervals.
/// Works on its own copy of the eye's first material, which becomes the renderer's only material.
/// </summary>
public sealed class EyeBlink : Behaviour
{
    private const string MainTexProperty = "_MainTex";
    private const string BaseMapProperty = "_BaseMap";
    private const float FirstBlinkMinSeconds = 2f;
    private const float FirstBlinkMaxSeconds = 5f;

    /// <summary>Open eye first, closed eye last.</summary>
    public Texture2D?[] blinkTextures = [];

    public float minBlinkInterval = 2f;

    public float maxBlinkInterval = 5f;

    /// <summary>Seconds for one pass through the textures; a blink goes there and back.</summary>
    public float blinkDuration = 0.15f;

    /// <summary>Material of the instance list that gets the textures; only 0 exists.</summary>
    public int materialIndex;

    private Renderer? eyeRenderer;
    private Material[] materialInstances = [];
    private string texturePropertyName = BaseMapProperty;
    private bool isBlinking;
    private int currentFrame;
    private int frameDirection = 1;
    private float nextBlinkTime;
    private float frameTimer;
    private float frameTime;

    internal bool IsBlinking => isBlinking;

    internal int CurrentFrame => currentFrame;

    internal string TexturePropertyName => texturePropertyName;

    /// <summary>Makes the next blink due now, unless one is running.</summary>
    public void ForceBlink()
    {
        if (!isBlinking) nextBlinkTime = World.Time.GameTime;
    }

    /// <summary>Stops blinking until <see cref="ResumeBlink"/>.</summary>
    public void PauseBlink()
    {
        isBlinking = false;
        nextBlinkTime = float.MaxValue;
    }

    public void ResumeBlink() => nextBlinkTime = World.Time.GameTime + RandomX.Range(minBlinkInterval, maxBlinkInterval);

    protected override void Start()
    {
        eyeRenderer = GetComponent<Renderer>();
        if (eyeRenderer is null)
        {
            Log.Error("[EyeBlink] 未找到Renderer组件！");
            Enabled = false;
            return;
        }
        var copy = new Material(eyeRenderer.SharedMaterial ?? eyeRenderer.Material);
        materialInstances = [copy];
        if (copy.HasProperty(MainTexProperty)) texturePropertyName = MainTexProperty;
        else if (copy.HasProperty(BaseMapProperty)) texturePropertyName = BaseMapProperty;
        else
        {
            Log.Error("[EyeBlink] 材质没有 _MainTex 或 _BaseMap 属性！");
            Enabled = false;
            return;
        }
        if (blinkTextures is null || blinkTextures.Length < 2)
        {
            Log.Error("[EyeBlink] 需要至少2张眨眼纹理！");
            Enabled = false;
            return;
        }
        frameTime = blinkDuration / blinkTextures.Length;
        SetFrameTexture(0);
        eyeRenderer.Materials = materialInstances;
        nextBlinkTime = World.Time.GameTime + RandomX.Range(FirstBlinkMinSeconds, FirstBlinkMaxSeconds);
    }

    protected override void Update()
    {
        if (eyeRenderer is not { IsDestroyed: false } renderer || blinkTextures is not { Length: >= 2 } textures) return;
        var now = World.Time.GameTime;
        if (!isBlinking && now >= nextBlinkTime)
        {
            isBlinking = true;
            currentFrame = 0;
            frameDirection = 1;
            frameTimer = 0f;
        }
        if (!isBlinking) return;

        frameTimer += World.Time.DeltaTime;
        if (frameTimer < frameTime) return;
        frameTimer = 0f;
        currentFrame += frameDirection;
        if (currentFrame >= textures.Length)
        {
            // Past the closed eye: hold it once more, then open again.
            currentFrame = textures.Length - 1;
            frameDirection = -1;
        }
        else if (currentFrame < 0)
        {
            currentFrame = 0;
            frameDirection = 1;
            isBlinking = false;
            nextBlinkTime = now + RandomX.Range(minBlinkInterval, maxBlinkInterval);
        }
        SetFrameTexture(currentFrame);
        // The frame's texture goes into the own material in place; the renderer needs the material again only when
        // something replaced it (assigning copies the array, so doing it every frame would allocate).
        if (!HoldsOwnMaterials(renderer)) renderer.Materials = materialInstances;
    }

    private bool HoldsOwnMaterials(Renderer renderer)
    {
        var shared = renderer.SharedMaterials;
        if (shared.Length != materialInstances.Length) return false;
        for (var i = 0; i < shared.Length; i++)
            if (!ReferenceEquals(shared[i], materialInstances[i])) return false;
        return true;
    }

    protected override void OnDestroy()
    {
        foreach (var material in materialInstances) Destroy(material);
        materialInstances = [];
    }

    private void SetFrameTexture(int frame)
    {
        if ((uint)materialIndex >= (uint)materialInstances.Length || (uint)frame >= (uint)blinkTextures.Length) return;
        if (blinkTextures[frame] is { } texture) materialInstances[materialIndex].SetTexture(texturePropertyName, texture);
    }
}
