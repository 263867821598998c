using System.Numerics;

namespace PetRoom.Engine;

/// <summary>How many screen pixels one canvas unit takes on an overlay canvas.</summary>
public sealed class CanvasScaler : Component
{
    public CanvasScaleMode uiScaleMode = CanvasScaleMode.ConstantPixelSize;
    public float scaleFactor = 1f;
    public Vector2 referenceResolution = new(800f, 600f);

    /// <summary>0 matches the width, 1 the height; between blends them in log space.</summary>
    public float matchWidthOrHeight;

    /// <summary>Sprite pixels that make one canvas unit at native size.</summary>
    public float referencePixelsPerUnit = 100f;

    /// <summary>Text raster density of world canvases; kept as data (glyphs are rasterised at their drawn size).</summary>
    public float dynamicPixelsPerUnit = 1f;

    /// <summary>The scale for a screen of <paramref name="width"/> by <paramref name="height"/> pixels; never zero or negative.</summary>
    public float ScaleFactorFor(int width, int height)
    {
        float scale;
        if (uiScaleMode == CanvasScaleMode.ScaleWithScreenSize && referenceResolution.X > 0f && referenceResolution.Y > 0f)
        {
            var logWidth = MathF.Log2(width / referenceResolution.X);
            var logHeight = MathF.Log2(height / referenceResolution.Y);
            scale = MathF.Pow(2f, logWidth + ((logHeight - logWidth) * MathX.Clamp01(matchWidthOrHeight)));
        }
        else
        {
            scale = scaleFactor;
        }
        return scale > 0f && float.IsFinite(scale) ? scale : 1f;
    }
}
