using System.Numerics;
using PetRoom.Engine;

namespace PetRoom.Desktop;

/// <summary>
/// Draws text in window pixels (y down) as textured quads from the glyph cache, laid out by the engine's
/// <see cref="TextMeasure"/> so drawn text matches measured text. Call between BeginDrawing and EndDrawing,
/// outside 3D mode. Allocation-free once the glyphs are cached.
/// </summary>
internal sealed class TextDrawer
{
    private readonly TextMeasure _measure;
    private readonly GlyphCache _cache;
    private readonly List<TextLine> _lines = [];

    public TextDrawer(TextMeasure measure, GlyphCache cache)
    {
        _measure = measure;
        _cache = cache;
    }

    public TextMeasure Measure => _measure;

    /// <summary>
    /// Draws <paramref name="text"/> with the top of its first line at <paramref name="topLeft"/>, wrapped to
    /// <paramref name="maxWidth"/> and each line placed by <paramref name="alignX"/> (0 left, 0.5 centre, 1 right)
    /// inside that width. Returns the size taken.
    /// </summary>
    public Vector2 Draw(ReadOnlySpan<char> text, Vector2 topLeft, float size, Color color, float maxWidth = float.PositiveInfinity, float alignX = 0f)
    {
        var count = _measure.Wrap(text, size, maxWidth, _lines);
        var lineHeight = _measure.LineHeight(size);
        var ascent = _measure.Ascent(size);
        var box = float.IsFinite(maxWidth) && maxWidth > 0f ? maxWidth : 0f;
        var widest = 0f;
        for (var l = 0; l < count; l++)
        {
            var line = _lines[l];
            widest = MathF.Max(widest, line.Width);
            var x = topLeft.X + ((box - line.Width) * alignX);
            var baseline = topLeft.Y + ascent + (l * lineHeight);
            DrawLine(text.Slice(line.Start, line.Length), x, baseline, size, color);
        }
        return new Vector2(widest, count * lineHeight);
    }

    private void DrawLine(ReadOnlySpan<char> line, float x, float baseline, float size, Color color)
    {
        var rasterSize = (int)MathF.Round(size);
        var scale = size / Math.Clamp(rasterSize, 1, GlyphRasterizer.MaxPixelSize);
        var snap = MathF.Abs(scale - 1f) < 1E-3f;
        var previous = GlyphRef.None;
        for (var i = 0; i < line.Length;)
        {
            var cp = LineBreaking.CodepointAt(line, i, out var n);
            i += n;
            var advance = _measure.Step(ref previous, cp, size, out var glyph, out var kerning);
            if (!glyph.IsNone && !LineBreaking.IsSpace(cp))
            {
                var cached = _cache.Get(glyph, cp, rasterSize);
                if (cached.Page >= 0) DrawGlyph(cached, x + kerning, baseline, scale, snap, color);
            }
            x += advance;
        }
    }

    private void DrawGlyph(in CachedGlyph g, float penX, float baseline, float scale, bool snap, Color color)
    {
        var b = g.Bitmap;
        var left = penX + (b.OffsetX * scale);
        var top = baseline + (b.OffsetY * scale);
        if (snap)
        {
            left = MathF.Round(left);
            top = MathF.Round(top);
        }
        float w = b.Width * scale, h = b.Height * scale;
        const float inv = 1f / GlyphCache.PageSize;
        var uv0 = new Vector2(g.X * inv, g.Y * inv);
        var uv1 = new Vector2((g.X + b.Width) * inv, (g.Y + b.Height) * inv);
        TexturedQuad.Draw(_cache.Page(g.Page).Id, color, new Vector2(left, top), new Vector2(left + w, top + h), uv0, uv1);
    }
}
