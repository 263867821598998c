namespace PetRoom.Engine;

// Measuring and laying out, with the same font metrics the desktop draws with.
public sealed partial class Label
{
    // Half a pixel of slack so a rectangle sized to the text by measurement keeps its last line.
    private const float FitSlack = 0.5f;

    private readonly List<TextLine> _scratch = [];

    public float MinWidth => 0f;

    public float PreferredWidth => GetPreferredWidth();

    public float FlexibleWidth => -1f;

    public float MinHeight => 0f;

    public float PreferredHeight => GetPreferredHeight();

    public float FlexibleHeight => -1f;

    /// <summary>Width of the widest line of the text at the label's size, breaking only at line feeds.</summary>
    public float GetPreferredWidth() => GetPreferredWidth(text);

    /// <summary>Width <paramref name="value"/> would take with this label's font and size (widest line, breaks at line feeds only).</summary>
    public float GetPreferredWidth(ReadOnlySpan<char> value) => Font.Measure.MeasureWidth(value, fontSize);

    /// <summary>Height of the text wrapped as the label wraps it (to its width when wrapping).</summary>
    public float GetPreferredHeight() => GetPreferredHeight(horizontalOverflow == HorizontalWrapMode.Wrap ? Rect.width : float.PositiveInfinity);

    /// <summary>Height of the text wrapped to <paramref name="width"/>: its line count times the line advance.</summary>
    public float GetPreferredHeight(float width) => Font.Measure.Wrap(text, fontSize, width, _scratch) * LineAdvance(fontSize);

    /// <summary>Distance between the tops of two lines at <paramref name="size"/>.</summary>
    public float LineAdvance(float size) => Font.Measure.LineHeight(size) * lineSpacing;

    /// <summary>Lays the text out in the label's rectangle: fills <paramref name="lines"/> with the lines shown and tells where they go.</summary>
    public LabelLayout Layout(List<TextLine> lines)
    {
        var rect = Rect;
        var wrapWidth = horizontalOverflow == HorizontalWrapMode.Wrap ? rect.width : float.PositiveInfinity;
        var size = resizeTextForBestFit ? BestFitSize(rect, wrapWidth, lines) : fontSize;
        var measure = Font.Measure;
        var count = measure.Wrap(text, size, wrapWidth, lines);
        var advance = LineAdvance(size);
        if (verticalOverflow == VerticalWrapMode.Truncate && advance > 0f)
        {
            var fit = Math.Max(0, (int)MathF.Floor((rect.height + FitSlack) / advance));
            if (count > fit)
            {
                lines.RemoveRange(fit, count - fit);
                count = fit;
            }
        }
        var block = count * advance;
        var (alignX, alignY) = Fractions(alignment);
        // alignY: 0 top, 0.5 middle, 1 bottom.
        var top = rect.YMax - ((rect.height - block) * alignY);
        return new LabelLayout(size, advance, top, rect.XMin, rect.width, alignX);
    }

    /// <summary>Horizontal (0 left, 1 right) and vertical (0 top, 1 bottom) fractions of an alignment.</summary>
    internal static (float X, float Y) Fractions(TextAnchor anchor)
    {
        var i = (int)anchor;
        return ((i % 3) * 0.5f, (i / 3) * 0.5f);
    }

    private int BestFitSize(Rect rect, float wrapWidth, List<TextLine> lines)
    {
        var max = Math.Max(1, resizeTextMaxSize);
        var min = Math.Clamp(resizeTextMinSize, 1, max);
        var measure = Font.Measure;
        for (var size = max; size > min; size--)
        {
            var count = measure.Wrap(text, size, wrapWidth, lines);
            var fitsHeight = count * LineAdvance(size) <= rect.height + FitSlack;
            var fitsWidth = true;
            if (horizontalOverflow == HorizontalWrapMode.Overflow)
                foreach (var line in lines) fitsWidth &= line.Width <= rect.width + FitSlack;
            if (fitsHeight && fitsWidth) return size;
        }
        return min;
    }
}
