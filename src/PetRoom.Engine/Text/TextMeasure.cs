using System.Numerics;

namespace PetRoom.Engine;

/// <summary>
/// Text metrics in pixels for a font size (the em square in pixels), from a <see cref="FontChain"/>:
/// advances with kerning, line height, string widths and wrapping. The desktop draws with the same pen
/// steps (<see cref="Step"/>), so what is measured is what is drawn. Allocation-free after warm-up; safe to
/// measure with from several threads (worlds in one process share the default).
/// </summary>
public sealed class TextMeasure
{
    private const int TabSpaces = 4;

    private static readonly Lazy<TextMeasure> LazyDefault = new(() => new TextMeasure(FontChain.Default));

    // The default measure is shared by every world in the process; each thread wraps into its own list.
    [ThreadStatic] private static List<TextLine>? t_scratch;

    public TextMeasure(FontChain fonts)
    {
        Fonts = fonts;
    }

    /// <summary>Measuring with the app's default font chain.</summary>
    public static TextMeasure Default => LazyDefault.Value;

    public FontChain Fonts { get; }

    /// <summary>Baseline distance from the top of a line.</summary>
    public float Ascent(float size) => Fonts.Primary is { } f ? f.Ascent * f.ScaleFor(size) : 0f;

    /// <summary>Depth below the baseline (positive).</summary>
    public float Descent(float size) => Fonts.Primary is { } f ? -f.Descent * f.ScaleFor(size) : 0f;

    /// <summary>Distance between the baselines of two lines.</summary>
    public float LineHeight(float size) => Fonts.Primary is { } f ? (f.Ascent - f.Descent + f.LineGap) * f.ScaleFor(size) : 0f;

    public float Advance(GlyphRef glyph, float size)
    {
        if (glyph.IsNone) return 0f;
        var face = Fonts.FaceAt(glyph.Face);
        return face.GetAdvance(glyph.Glyph) * face.ScaleFor(size);
    }

    public float Advance(int codepoint, float size) => Advance(Fonts.Resolve(codepoint), size);

    /// <summary>Kerning between two glyphs; zero unless both come from the same face.</summary>
    public float Kerning(GlyphRef left, GlyphRef right, float size)
    {
        if (left.IsNone || right.IsNone || left.Face != right.Face) return 0f;
        var face = Fonts.FaceAt(left.Face);
        return face.GetKerning(left.Glyph, right.Glyph) * face.ScaleFor(size);
    }

    /// <summary>
    /// How far the pen moves for <paramref name="codepoint"/> after <paramref name="previous"/> (kerning included),
    /// and the glyph to draw (<see cref="GlyphRef.None"/> for tabs and control characters). Line breaks are the caller's.
    /// </summary>
    public float Step(ref GlyphRef previous, int codepoint, float size, out GlyphRef glyph) => Step(ref previous, codepoint, size, out glyph, out _);

    /// <summary>As <see cref="Step(ref GlyphRef, int, float, out GlyphRef)"/>, also giving the kerning part: the glyph is drawn at pen + kerning.</summary>
    public float Step(ref GlyphRef previous, int codepoint, float size, out GlyphRef glyph, out float kerning)
    {
        kerning = 0f;
        glyph = GlyphRef.None;
        if (codepoint == '\t')
        {
            previous = GlyphRef.None;
            return Advance(' ', size) * TabSpaces;
        }
        if (codepoint < 0x20 || codepoint is 0x7F or 0x200B or 0xFEFF) return 0f;
        glyph = Fonts.Resolve(codepoint);
        kerning = Kerning(previous, glyph, size);
        previous = glyph;
        return Advance(glyph, size) + kerning;
    }

    /// <summary>Width of the widest line of <paramref name="text"/> (lines split at '\n' only).</summary>
    public float MeasureWidth(ReadOnlySpan<char> text, float size)
    {
        float widest = 0f, width = 0f, solid = 0f;
        var previous = GlyphRef.None;
        for (var i = 0; i < text.Length;)
        {
            var cp = LineBreaking.CodepointAt(text, i, out var n);
            i += n;
            if (cp == '\n')
            {
                widest = MathF.Max(widest, solid);
                width = solid = 0f;
                previous = GlyphRef.None;
                continue;
            }
            width += Step(ref previous, cp, size, out _);
            if (!LineBreaking.IsSpace(cp)) solid = width;
        }
        return MathF.Max(widest, solid);
    }

    /// <summary>
    /// Lays <paramref name="text"/> out in lines no wider than <paramref name="maxWidth"/> (no limit when it is not
    /// positive or infinite), breaking at '\n', after spaces and between CJK characters; a word longer than the
    /// width breaks between characters. Fills <paramref name="lines"/> and returns how many; none for empty text.
    /// </summary>
    public int Wrap(ReadOnlySpan<char> text, float size, float maxWidth, List<TextLine> lines)
    {
        lines.Clear();
        if (text.IsEmpty) return 0;
        var limit = maxWidth > 0f && float.IsFinite(maxWidth) ? maxWidth : float.PositiveInfinity;
        var i = 0;
        while (true)
        {
            var end = LayOutLine(text, i, size, limit, out var width, out var next);
            lines.Add(new TextLine(i, end - i, width));
            if (next >= text.Length && (next == end || text[end] != '\n')) break;
            i = next;
        }
        return lines.Count;
    }

    /// <summary>Size of the wrapped text: the widest line by the lines' total height.</summary>
    public Vector2 MeasureSize(ReadOnlySpan<char> text, float size, float maxWidth = float.PositiveInfinity)
    {
        var scratch = t_scratch ??= [];
        var count = Wrap(text, size, maxWidth, scratch);
        var widest = 0f;
        foreach (var line in scratch) widest = MathF.Max(widest, line.Width);
        return new Vector2(widest, count * LineHeight(size));
    }

    /// <summary>One line from <paramref name="start"/>: returns its end (exclusive) and where the next line starts.</summary>
    private int LayOutLine(ReadOnlySpan<char> text, int start, float size, float limit, out float width, out int next)
    {
        float pen = 0f, solid = 0f, solidAtBreak = 0f;
        var breakAt = -1;
        var previous = GlyphRef.None;
        var previousCp = 0;
        var i = start;
        while (i < text.Length)
        {
            var cp = LineBreaking.CodepointAt(text, i, out var n);
            if (cp == '\n')
            {
                width = solid;
                next = i + n;
                return i;
            }
            if (i > start && LineBreaking.CanBreakBetween(previousCp, cp))
            {
                breakAt = i;
                solidAtBreak = solid;
            }
            var advance = Step(ref previous, cp, size, out _);
            var isSpace = LineBreaking.IsSpace(cp);
            if (!isSpace && i > start && pen + advance > limit)
            {
                var end = breakAt > start ? breakAt : i;
                width = breakAt > start ? solidAtBreak : solid;
                next = end; // spaces before a break hang at the end of this line
                return end;
            }
            pen += advance;
            if (!isSpace) solid = pen;
            previousCp = cp;
            i += n;
        }
        width = solid;
        next = i;
        return i;
    }
}
