using System.Collections.Concurrent;
using System.Numerics;

namespace PetRoom.Engine;

/// <summary>
/// A shader as the engine knows it: a name, the properties it declares and its default draw queue. The
/// desktop renderer maps the name to its GPU program. Built-in shaders are registered from the start.
/// </summary>
public sealed class Shader : EngineObject
{
    public const string LitName = "PetRoom/Lit";
    public const string UnlitName = "PetRoom/Unlit";
    public const string UnlitColorName = "PetRoom/UnlitColor";
    public const string OutlineName = "PetRoom/Outline";
    public const string SpriteGlowName = "PetRoom/SpriteGlow";

    /// <summary>A sprite tinted by "_Color" and brightened by "_Intensity", blended with "_SrcBlend"/"_DstBlend" (1 one, 5 source alpha, 10 one minus source alpha).</summary>
    public const string SpriteAdditiveGlowName = "Custom/SpriteAdditiveGlow_URP";

    /// <summary>
    /// The selection outline: an extra pass drawing a hull of "_OutlineColor", "_OutlineWidth" wide, while "_OnOff" is 1,
    /// under the depth test "_OutlineZTest" (the common compare numbering, 4 less-or-equal, 8 always). With
    /// "_ScreenSpaceOutline" 1 the hull grows "_OutlinePixels" pixels on screen away from "_OutlineCenterOS" and shows
    /// only where the stencil compares to "_StencilRef" under "_StencilComp"; "_CullMode" 0 draws both faces.
    /// </summary>
    public const string HighlightOutlineName = "Custom/OutlineHighlight_URP";

    /// <summary>Writes nothing visible: marks the mesh's pixels in the stencil with 63, so a wall outline skips them.</summary>
    public const string WallOutlineMaskName = "Custom/WallOutlineMask_URP";

    /// <summary>The stencil value the wall mask writes.</summary>
    public const int WallMaskStencilRef = 63;

    /// <summary>Compare functions in the common numbering, as "_OutlineZTest" and "_StencilComp" take them.</summary>
    public const int CompareLessEqual = 4;
    public const int CompareNotEqual = 6;
    public const int CompareAlways = 8;

    /// <summary>Blend factors in the common numbering, as "_SrcBlend"/"_DstBlend" take them.</summary>
    public const int BlendOne = 1;
    public const int BlendSrcAlpha = 5;
    public const int BlendOneMinusSrcAlpha = 10;

    /// <summary>Opaque geometry draws first, then transparent from queue 3000.</summary>
    public const int GeometryQueue = 2000;
    public const int TransparentQueue = 3000;

    private static readonly ConcurrentDictionary<string, Shader> Registry = BuiltIns();

    private readonly ShaderProperty[] _properties;

    /// <exception cref="ArgumentException">The name is empty or two properties share a name.</exception>
    public Shader(string name, int renderQueue, params ShaderProperty[] properties)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        ArgumentNullException.ThrowIfNull(properties);
        for (var i = 0; i < properties.Length; i++)
        {
            ArgumentException.ThrowIfNullOrEmpty(properties[i].Name, nameof(properties));
            for (var j = 0; j < i; j++)
                if (properties[j].Name == properties[i].Name)
                    throw new ArgumentException($"shader {name} declares {properties[i].Name} twice", nameof(properties));
        }
        Name = name;
        RenderQueue = renderQueue;
        _properties = (ShaderProperty[])properties.Clone();
    }

    public override string Name { get; set; }

    public int RenderQueue { get; }

    public IReadOnlyList<ShaderProperty> Properties => _properties;

    public bool HasProperty(string name) => TryGetProperty(name, out _);

    public bool TryGetProperty(string name, out ShaderProperty property)
    {
        foreach (var p in _properties)
        {
            if (p.Name != name) continue;
            property = p;
            return true;
        }
        property = default;
        return false;
    }

    /// <summary>A registered shader by name, or null.</summary>
    public static Shader? Find(string name) => name is not null && Registry.TryGetValue(name, out var s) ? s : null;

    /// <summary>Registers a shader under its name, replacing any of the same name.</summary>
    public static void Register(Shader shader)
    {
        ArgumentNullException.ThrowIfNull(shader);
        Registry[shader.Name] = shader;
    }

    /// <summary>The built-in lit shader, the default for new materials.</summary>
    public static Shader Lit => Find(LitName) ?? throw new InvalidOperationException($"{LitName} was unregistered");

    internal override World? OwnerWorld => null;

    internal override void DestroyNow() => IsDestroyed = true;

    private static ConcurrentDictionary<string, Shader> BuiltIns()
    {
        var white = Color.White;
        Shader[] all =
        [
            new(LitName, GeometryQueue, ShaderProperty.Color("_Color", white), ShaderProperty.Texture("_MainTex"), ShaderProperty.Float("_Glossiness", 0.5f)),
            new(UnlitName, GeometryQueue, ShaderProperty.Color("_Color", white), ShaderProperty.Texture("_MainTex")),
            new(UnlitColorName, GeometryQueue, ShaderProperty.Color("_Color", white)),
            new(OutlineName, GeometryQueue, ShaderProperty.Color("_Color", white), ShaderProperty.Color("_OutlineColor", Color.Yellow),
                ShaderProperty.Float("_OutlineWidth", 0.02f), ShaderProperty.Texture("_MainTex")),
            new(SpriteGlowName, TransparentQueue, ShaderProperty.Color("_Color", white), ShaderProperty.Texture("_MainTex"),
                ShaderProperty.Color("_GlowColor", white), ShaderProperty.Float("_GlowStrength", 1f)),
            new(SpriteAdditiveGlowName, TransparentQueue, ShaderProperty.Color("_Color", white), ShaderProperty.Texture("_MainTex"),
                ShaderProperty.Float("_Intensity", 1f), ShaderProperty.Float("_SrcBlend", BlendSrcAlpha), ShaderProperty.Float("_DstBlend", BlendOne)),
            new(HighlightOutlineName, GeometryQueue, ShaderProperty.Float("_OnOff", 0f), ShaderProperty.Color("_OutlineColor", new Color(0f, 0.5f, 0f, 1f)),
                ShaderProperty.Float("_OutlineWidth", 0.009f), ShaderProperty.Int("_OutlineZTest", CompareLessEqual),
                ShaderProperty.Float("_ScreenSpaceOutline", 0f), ShaderProperty.Float("_OutlinePixels", 5f), ShaderProperty.Vector("_OutlineCenterOS", Vector4.Zero),
                ShaderProperty.Int("_CullMode", 2), ShaderProperty.Int("_StencilRef", 0), ShaderProperty.Int("_StencilComp", CompareAlways)),
            new(WallOutlineMaskName, TransparentQueue, ShaderProperty.Int("_StencilRef", WallMaskStencilRef)),
        ];
        var registry = new ConcurrentDictionary<string, Shader>(StringComparer.Ordinal);
        foreach (var s in all) registry[s.Name] = s;
        return registry;
    }
}
