using System.Numerics;
using PetRoom.Engine;

namespace PetRoom.View;

// The glowing marker where a tap sent the pet: on the highest rug the tap ray crosses, else on the floor; a
// custom template when one is set, else a sprite built here with two glow layers around it.
public sealed partial class PlayerMove
{
    private const int MainLayerSortingOrder = 32767;
    private const int InnerGlowSortingOrder = 32766;
    private const int OuterGlowSortingOrder = 32765;
    private const float OuterGlowScale = 1.4f;

    /// <summary>Custom marker template; when none, a sprite marker is built at run time.</summary>
    public GameObject? groundDecalPrefab;

    /// <summary>Seconds the marker stays fully visible; also its fade time.</summary>
    public float decalDuration = 0.6f;

    /// <summary>Marker size factor.</summary>
    public float decalScale = 0.5f;

    /// <summary>Tint given to a custom marker's material.</summary>
    public Color decalColor = new(0.2f, 1f, 0.3f, 1f);

    /// <summary>m; marker radius.</summary>
    public float decalRadius = 0.3f;

    /// <summary>Edge softness given to a custom marker's material.</summary>
    public float decalSoftness = 0.3f;

    /// <summary>Build glow layers around the run-time marker.</summary>
    public bool decalGlowEnabled = true;

    /// <summary>Size of the inner glow layer relative to the marker.</summary>
    public float decalGlowScale = 1.5f;

    public Color decalGlowColor = new(1f, 0.9f, 0.65f, 0.7f);

    /// <summary>The glow material's "_Intensity".</summary>
    public float decalGlowIntensity = 3f;

    private readonly ClickMarkerPlacement markerPlacement = new();

    /// <summary>Lying flat, its face up.</summary>
    private static Quaternion FlatOnFloor => QuaternionX.Euler(-90f, 0f, 0f);

    public void SetGroundDecal(GameObject? prefab, float duration, float scale)
    {
        groundDecalPrefab = prefab;
        decalDuration = duration;
        decalScale = scale;
    }

    /// <summary>The surface point for the marker of a tap along <paramref name="ray"/> that hit the floor at <paramref name="groundPoint"/>.</summary>
    internal Vector3 ResolveClickEffectPosition(Ray ray, Vector3 groundPoint)
    {
        markerPlacement.Begin();
        var count = RaycastAllHits(ray, LayerMask.Everything);
        for (var i = 0; i < count; i++)
        {
            var hit = tapHits[i];
            if (hit.Collider is { } c && IsWalkableRugCollider(c)) markerPlacement.AddRugHit(hit.Point, c.Bounds.Max.Y);
        }
        Array.Clear(tapHits, 0, count);
        return markerPlacement.Resolve(groundPoint);
    }

    /// <summary>Shows a marker just above <paramref name="position"/>; the marker fades itself out and goes.</summary>
    internal GroundDecal? ShowClickEffect(Vector3 position)
    {
        if (!ClickMarkerPlacement.TryRaise(position, out var at)) return null;
        GameObject? marker;
        if (groundDecalPrefab is not null)
        {
            marker = Instantiate(groundDecalPrefab, at, FlatOnFloor, World);
            marker.Transform.LocalScale = new Vector3(decalScale);
            if (marker.GetComponent<Renderer>() is { } renderer)
            {
                var material = renderer.Material;
                material.SetColor("_Color", decalColor);
                material.SetFloat("_Radius", decalRadius);
                material.SetFloat("_Softness", decalSoftness);
                material.SetFloat("_Alpha", 1f);
            }
        }
        else
        {
            marker = CreateAutoDecal(at);
        }
        if (marker is null) return null;
        var decal = marker.GetComponent<GroundDecal>() ?? marker.AddComponent<GroundDecal>();
        decal.fadeDuration = decalDuration;
        return decal;
    }

    /// <summary>The run-time sprite marker; null when its texture is missing.</summary>
    private GameObject? CreateAutoDecal(Vector3 position)
    {
        var art = ClickMarkerArt.For(World);
        if (art.GetSprite(World.Assets) is not { } sprite) return null;
        var marker = new GameObject("GroundDecal_Sprite", World);
        marker.Transform.Position = position;
        marker.Transform.Rotation = FlatOnFloor;
        marker.Transform.LocalScale = new Vector3(decalRadius * 2f * decalScale);
        if (decalGlowEnabled && art.GetAdditiveMaterial() is { } additive)
        {
            additive.SetFloat("_Intensity", decalGlowIntensity);
            AddDecalLayer(marker, sprite, decalGlowColor, decalGlowScale, InnerGlowSortingOrder, additive);
            var outer = decalGlowColor;
            outer.a *= 0.5f;
            AddDecalLayer(marker, sprite, outer, decalGlowScale * OuterGlowScale, OuterGlowSortingOrder, additive);
        }
        if (decalGlowEnabled && art.GetAlphaBlendedMaterial() is { } alpha)
        {
            alpha.SetFloat("_Intensity", decalGlowIntensity);
            AddDecalLayer(marker, sprite, new Color(decalGlowColor.r, decalGlowColor.g, decalGlowColor.b, 1f), 1f, MainLayerSortingOrder, alpha);
        }
        else
        {
            AddDecalLayer(marker, sprite, Color.White, 1f, MainLayerSortingOrder, null);
        }
        return marker;
    }

    private void AddDecalLayer(GameObject marker, Sprite sprite, Color color, float scale, int sortingOrder, Material? material)
    {
        var layer = new GameObject("DecalLayer", World);
        layer.Transform.SetParent(marker.Transform, worldPositionStays: false);
        layer.Transform.LocalScale = new Vector3(scale);
        var renderer = layer.AddComponent<SpriteRenderer>();
        renderer.Sprite = sprite;
        renderer.Color = color;
        renderer.SortingOrder = sortingOrder;
        if (material is not null) renderer.SharedMaterial = material;
    }
}
