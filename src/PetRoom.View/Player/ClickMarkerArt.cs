using System.Runtime.CompilerServices;
using PetRoom.Engine;

namespace PetRoom.View;

/// <summary>
/// What every run-time tap marker of a world shares: the marker sprite (loaded once; a missing texture is
/// reported once and then no run-time markers are built) and the two glow materials, additive and
/// alpha-blended (each made once; a missing shader is reported once and yields none).
/// </summary>
public sealed class ClickMarkerArt
{
    public const string ClickDecalResourcePath = "Sprite/click_walk";
    public const string GlowShaderName = Shader.SpriteAdditiveGlowName;

    private static readonly ConditionalWeakTable<World, ClickMarkerArt> ByWorld = [];

    private Sprite? sprite;
    private bool spriteLoadAttempted;
    private Material? additiveMaterial;
    private Material? alphaMaterial;
    private bool additiveAttempted;
    private bool alphaAttempted;

    /// <summary>The art shared by the markers of <paramref name="world"/>.</summary>
    public static ClickMarkerArt For(World world) => ByWorld.GetValue(world, static _ => new ClickMarkerArt());

    /// <summary>The marker sprite, one unit wide with its pivot in the middle; null when the texture is missing.</summary>
    public Sprite? GetSprite(AssetDatabase assets)
    {
        ArgumentNullException.ThrowIfNull(assets);
        if (spriteLoadAttempted) return sprite;
        spriteLoadAttempted = true;
        var texture = assets.Load<Texture2D>(ClickDecalResourcePath);
        if (texture is null)
        {
            Log.Warning("[PlayerMove] 地面点击贴花资源缺失: Resources/" + ClickDecalResourcePath);
            return null;
        }
        sprite = Sprite.Create(texture, texture.Width);
        return sprite;
    }

    /// <summary>The additive (light-adding) glow material, or null without the glow shader.</summary>
    public Material? GetAdditiveMaterial()
    {
        if (!additiveAttempted)
        {
            additiveAttempted = true;
            additiveMaterial = CreateGlowMaterial("ClickGlowAdditive", Shader.BlendOne);
        }
        return additiveMaterial;
    }

    /// <summary>The alpha-blended glow material, or null without the glow shader.</summary>
    public Material? GetAlphaBlendedMaterial()
    {
        if (!alphaAttempted)
        {
            alphaAttempted = true;
            alphaMaterial = CreateGlowMaterial("ClickGlowAlpha", Shader.BlendOneMinusSrcAlpha);
        }
        return alphaMaterial;
    }

    private static Material? CreateGlowMaterial(string name, int dstBlend)
    {
        if (Shader.Find(GlowShaderName) is not { } shader)
        {
            Log.Warning("[PlayerMove] 找不到外发光 shader: " + GlowShaderName);
            return null;
        }
        var material = new Material(shader) { Name = name };
        material.SetColor("_Color", Color.White);
        material.SetInt("_SrcBlend", Shader.BlendSrcAlpha);
        material.SetInt("_DstBlend", dstBlend);
        return material;
    }
}
