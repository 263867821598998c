using System.Numerics;
using PetRoom.Engine;

namespace PetRoom.View;

// Clean bubble sprites: the bubble image split (by BubbleSpriteCleaner) into a solid white fill and a dark outline,
// made into sprites once and cached.
public sealed partial class PetSpeechBubble3D
{
    private const float CleanSpritePixelsPerUnit = 100f;

    /// <summary>The fill and outline sprites made from <paramref name="source"/>, made once and cached.</summary>
    internal bool TryCreateCleanBubbleSprites(Texture2D? source, out Sprite? fill, out Sprite? outline)
    {
        if (cachedFillSprite is not null && cachedOutlineSprite is not null)
        {
            fill = cachedFillSprite;
            outline = cachedOutlineSprite;
            return true;
        }
        fill = outline = null;
        if (source is null) return false;

        byte[] rgba;
        try
        {
            rgba = ReadPixels(source);
        }
        catch (InvalidOperationException)
        {
            return false;
        }

        var width = source.Width;
        var height = source.Height;
        var region = BubbleSpriteCleaner.FindBubbleRegion(rgba, width, height, visibleAlphaThreshold, outlineDarkThreshold);
        if (region is null) return false;
        BubbleSpriteCleaner.BuildCleanPixels(rgba, region, visibleAlphaThreshold, outlineDarkThreshold, out var fillPixels, out var outlinePixels);

        cachedFillSprite = MakeCleanSprite(fillPixels, width, height, source.Name + "_CleanFill");
        cachedOutlineSprite = MakeCleanSprite(outlinePixels, width, height, source.Name + "_CleanOutline");
        fill = cachedFillSprite;
        outline = cachedOutlineSprite;
        return true;
    }

    /// <summary>A copy of the image's pixels (RGBA, bottom row first); throws when the texture cannot be read.</summary>
    private static byte[] ReadPixels(Texture2D source)
    {
        var pixels = source.GetPixels();
        var rgba = new byte[pixels.Length * 4];
        for (var i = 0; i < pixels.Length; i++)
        {
            var c = pixels[i];
            rgba[i * 4] = c.R8;
            rgba[(i * 4) + 1] = c.G8;
            rgba[(i * 4) + 2] = c.B8;
            rgba[(i * 4) + 3] = c.A8;
        }
        return rgba;
    }

    private static Sprite MakeCleanSprite(byte[] pixels, int width, int height, string name)
    {
        var texture = new Texture2D(width, height)
        {
            Name = name,
            WrapMode = TextureWrapMode.Clamp,
            FilterMode = FilterMode.Bilinear,
        };
        pixels.CopyTo(texture.GetRawRGBA(), 0);
        texture.Apply();
        var sprite = Sprite.Create(texture, new Rect(0f, 0f, width, height), new Vector2(0.5f, 0.5f), CleanSpritePixelsPerUnit);
        sprite.Name = name;
        return sprite;
    }
}
