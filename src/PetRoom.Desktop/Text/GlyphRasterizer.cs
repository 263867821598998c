using PetRoom.Engine;

namespace PetRoom.Desktop;

/// <summary>Rasterises one glyph of a face to 8-bit coverage at a pixel size (the em square), on the CPU.</summary>
internal static class GlyphRasterizer
{
    public const int MaxPixelSize = 256;

    /// <summary>
    /// Writes the glyph's coverage into <paramref name="buffer"/> (grown when too small), rows top to bottom,
    /// stride = width. A glyph whose box is implausibly large for the size is treated as blank.
    /// </summary>
    public static GlyphBitmap Rasterize(FontFace face, int glyph, int pixelSize, ref byte[] buffer)
    {
        pixelSize = Math.Clamp(pixelSize, 1, MaxPixelSize);
        var scale = face.ScaleFor(pixelSize);
        var (x0, y0, x1, y1) = face.GetGlyphBitmapBox(glyph, scale);
        int w = x1 - x0, h = y1 - y0;
        var limit = (pixelSize * 4) + 16;
        if (w <= 0 || h <= 0 || w > limit || h > limit) return new GlyphBitmap(0, 0, 0, 0);
        if (buffer.Length < w * h) buffer = new byte[Math.Max(w * h, buffer.Length * 2)];
        var area = buffer.AsSpan(0, w * h);
        area.Clear();
        face.RenderGlyph(glyph, scale, area, w, h);
        return new GlyphBitmap(w, h, x0, y0);
    }
}
