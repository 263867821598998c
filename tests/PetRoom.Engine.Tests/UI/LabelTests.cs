/*
 * Checks how a Label measures, wraps, aligns and shrinks its text, and how it picks its fonts.
 * NewLabel puts a label of a given size at the centre of a fresh canvas; Layout then breaks the
 * text into _lines and returns the line positions and font size used. Expected values are built
 * from the font's own measured advances rather than fixed pixels, so they follow whichever default
 * font is installed.
 */
using System.Numerics;

namespace PetRoom.Engine.Tests.UI;

public sealed class LabelTests : IDisposable
{
    private const string Chinese = "你好世界今天天气很好";

    private readonly UiScene _scene = new();
    /// <summary>
    /// Layout replaces the contents on each call: the wrapping test gets 4 lines and then exactly 2
    /// in the same list.
    /// </summary>
    private readonly List<TextLine> _lines = [];

    public void Dispose() => _scene.Dispose();

    private Label NewLabel(Vector2 size, string text, int fontSize = 25)
    {
        var rect = UiScene.Element(_scene.Canvas(), "Label", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), size, Vector2.Zero);
        var label = rect.GameObject.AddComponent<Label>();
        label.text = text;
        label.fontSize = fontSize;
        return label;
    }

    [Fact]
    public void The_preferred_width_of_a_chinese_string_is_the_sum_of_its_measured_advances()
    {
        var label = NewLabel(new Vector2(100f, 40f), Chinese);
        var measure = label.Font.Measure;
        Assert.False(measure.Fonts.IsEmpty);

        var sum = 0f;
        foreach (var c in Chinese) sum += measure.Advance(c, 25);

        Assert.Equal(sum, label.GetPreferredWidth(), 3);
        Assert.Equal(sum, label.PreferredWidth, 3);
        Assert.Equal(measure.Advance('你', 25) * 2, label.GetPreferredWidth("你好"), 3);
        // Guards against a font that measures next to nothing: ten glyphs must average more than
        // 20 px each.
        Assert.True(sum > 200f, $"ten ideographs at 25 px measure {sum}");
    }

    [Fact]
    public void Text_wraps_by_measured_width_and_keeps_only_the_lines_that_fit_when_truncating()
    {
        var label = NewLabel(new Vector2(100f, 1000f), Chinese);
        var advance = label.Font.Measure.Advance('你', 25);
        // Three advances plus 1 px leave room for three ideographs but not a fourth, so ten
        // characters break as 3, 3, 3 and 1. This counts on the ideographs sharing one advance.
        label.GetComponent<UIRect>()!.sizeDelta = new Vector2((advance * 3f) + 1f, 1000f);
        var lineAdvance = label.LineAdvance(25);

        var layout = label.Layout(_lines);
        Assert.Equal([3, 3, 3, 1], _lines.Select(l => l.Length));
        Assert.Equal(4 * lineAdvance, label.GetPreferredHeight(), 3);
        // Centred: the short last line starts further right than the full ones.
        Assert.True(layout.LineLeft(_lines[3]) > layout.LineLeft(_lines[0]));

        // Two line advances plus 1 px of height leave no room for a third line, so the last two
        // are dropped.
        label.GetComponent<UIRect>()!.sizeDelta = new Vector2((advance * 3f) + 1f, (lineAdvance * 2f) + 1f);
        label.Layout(_lines);
        Assert.Equal(2, _lines.Count);

        label.verticalOverflow = VerticalWrapMode.Overflow;
        label.horizontalOverflow = HorizontalWrapMode.Overflow;
        // The line break ends a line but is not counted in its length, hence 2 and 2.
        label.text = "一行\n两行";
        label.Layout(_lines);
        Assert.Equal([2, 2], _lines.Select(l => l.Length));
    }

    [Theory]
    [InlineData(TextAnchor.UpperLeft, 0f, 0f)]
    [InlineData(TextAnchor.MiddleCenter, 0.5f, 0.5f)]
    [InlineData(TextAnchor.LowerRight, 1f, 1f)]
    public void Alignment_places_the_block_of_lines_in_the_rectangle(TextAnchor anchor, float fx, float fy)
    {
        var label = NewLabel(new Vector2(400f, 200f), "好");
        label.alignment = anchor;
        var layout = label.Layout(_lines);
        var rect = label.Rect;
        // The height left over beside the single line. With an advance of 30 it would be 170, so a
        // middle anchor puts the line's top 85 below YMax, y running upwards.
        var free = rect.height - layout.LineAdvance;
        Assert.Equal(rect.YMax - (free * fy), layout.LineTop(0), 3);
        Assert.Equal(rect.XMin + ((rect.width - _lines[0].Width) * fx), layout.LineLeft(_lines[0]), 3);
    }

    [Fact]
    public void Best_fit_shrinks_the_size_until_the_text_fits_the_rectangle()
    {
        var label = NewLabel(new Vector2(120f, 40f), Chinese);
        label.resizeTextForBestFit = true;
        label.resizeTextMinSize = 8;
        label.resizeTextMaxSize = 30;

        var layout = label.Layout(_lines);

        // The upper bound is one below the maximum size, so the text must really have shrunk.
        Assert.InRange(layout.FontSize, 8, 29);
        Assert.True(_lines.Count * layout.LineAdvance <= 40.5f);
        // All ten characters are still there, so the fit did not come from dropping lines.
        Assert.Equal(Chinese.Length, _lines.Sum(l => l.Length));
    }

    [Fact]
    public void Named_fonts_fall_back_in_order_and_to_the_default_chain()
    {
        Assert.Null(Font.CreateFromSystemFont("No Such Family 9d7c"));
        // Unknown and blank names are skipped, and with none left the shared default instance
        // itself comes back.
        Assert.Same(Font.Default, Font.FromFamilies(["No Such Family 9d7c", "  "]));

        var label = NewLabel(new Vector2(100f, 40f), Chinese);
        label.fontNames = ["No Such Family 9d7c", FontChain.DefaultFamilies[0]];
        Assert.Same(Font.Default, label.Font);
        label.fontNames = ["DejaVu Sans"];
        var latinFirst = label.Font;
        Assert.Equal("DejaVu Sans", latinFirst.Chain.Primary!.Family);
        // Glyphs the first face lacks come from the default chain behind it.
        Assert.True(latinFirst.Chain.Resolve('你').Face > 0);
        // Asking again for the same families gives the same Font object, not an equal copy.
        Assert.Same(latinFirst, Font.FromFamilies(["DejaVu Sans"]));
    }
}
