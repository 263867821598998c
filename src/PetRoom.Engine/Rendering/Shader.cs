using System.Collections.Concurrent;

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
        ];
        var registry = new ConcurrentDictionary<string, Shader>(StringComparer.Ordinal);
        foreach (var s in all) registry[s.Name] = s;
        return registry;
    }
}
