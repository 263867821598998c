/*
 * Checks how text is measured and broken into lines: widths with kerning, odd characters, line
 * height, and wrapping of Chinese and Latin text. Expected values come mostly from the same
 * measurer's smaller parts, such as advances and line height, so the tests do not hard-code the
 * font's own numbers. The wrapping tests go through one helper that turns the line list into a
 * single string and checks each line against the width limit on the way.
 */
using PetRoom.Engine;

namespace PetRoom.Desktop.Tests;

public class TextMeasureTests
{
    private static readonly TextMeasure Measure = TextMeasure.Default;

    /// <summary>
    /// Joins the wrapped lines with "|" after trimming spaces at their ends, so a case can be
    /// written as one string: "hello world foo" becomes "hello world|foo".
    /// </summary>
    private static string Lines(string text, float size, float maxWidth)
    {
        var lines = new List<TextLine>();
        Measure.Wrap(text, size, maxWidth, lines);
        // A line of one character may be too wide, since it cannot be broken further; an infinite
        // width sets no limit.
        foreach (var line in lines) Assert.True(line.Width <= maxWidth + 1e-3f || line.Length == 1 || !float.IsFinite(maxWidth), $"line {line} is wider than {maxWidth}");
        return string.Join("|", lines.Select(l => text.Substring(l.Start, l.Length).TrimEnd()));
    }

    [Fact]
    public void Widths_are_advances_plus_kerning_at_the_size_asked()
    {
        // CJK ideographs are one em wide.
        Assert.Equal(40f, Measure.MeasureWidth("中文", 20f), 1e-3f);
        Assert.Equal(80f, Measure.MeasureWidth("中文", 40f), 1e-3f);

        // Kerning pulls the small letter under the bar of the T, so the pair is narrower than its
        // two advances added up.
        var pair = Measure.MeasureWidth("To", 20f);
        var apart = Measure.Advance('T', 20f) + Measure.Advance('o', 20f);
        Assert.True(pair < apart, "T and o kern together");
        Assert.Equal(apart + Measure.Kerning(Measure.Fonts.Resolve('T'), Measure.Fonts.Resolve('o'), 20f), pair, 1e-3f);
    }

    [Fact]
    public void The_widest_line_counts_and_trailing_spaces_do_not()
    {
        Assert.Equal(Measure.MeasureWidth("abcd", 20f), Measure.MeasureWidth("ab\nabcd\nc", 20f), 1e-3f);
        Assert.Equal(Measure.MeasureWidth("ab", 20f), Measure.MeasureWidth("ab   ", 20f), 1e-3f);
        // A tab counts as four spaces.
        Assert.Equal(Measure.Advance(' ', 20f) * 4 + Measure.Advance('x', 20f), Measure.MeasureWidth("\tx", 20f), 1e-3f);
    }

    [Fact]
    public void Characters_outside_the_basic_plane_and_broken_surrogates_measure_as_one_character()
    {
        Assert.Equal(Measure.Advance(0x1F600, 20f), Measure.MeasureWidth("😀", 20f), 1e-3f);
        Assert.True(Measure.Advance(0x1F600, 20f) > 0f);
        // Half of a surrogate pair on its own is measured as the replacement character U+FFFD.
        Assert.Equal(Measure.Advance(0xFFFD, 20f), Measure.MeasureWidth("\uD800", 20f), 1e-3f);
    }

    [Fact]
    public void Line_height_spans_the_primary_face_from_ascent_to_descent()
    {
        var face = Measure.Fonts.Primary!;

        Assert.Equal((face.Ascent - face.Descent + face.LineGap) * 20f / face.UnitsPerEm, Measure.LineHeight(20f), 1e-3f);
        Assert.True(Measure.LineHeight(20f) > 20f && Measure.Ascent(20f) > Measure.Descent(20f));
    }

    [Theory]
    [InlineData("你好世界你好", 3, "你好世|界你好")]
    [InlineData("你好「世界」", 3, "你好|「世|界」")] // never "「" at a line's end nor "」" at a start
    [InlineData("你好世界。你好", 4, "你好世|界。你好")]
    [InlineData("中文", 0, "中文")]
    [InlineData("a\nb\n", 10, "a|b|")]
    [InlineData("\n", 10, "|")]
    [InlineData("", 10, "")]
    public void Cjk_text_wraps_between_characters_but_keeps_punctuation_attached(string text, int widthInEms, string expected)
    {
        var size = 20f;
        // Ideographs are one em wide, so 3 ems at size 20 give 60, room for exactly three of them;
        // 0 stands for no limit.
        var maxWidth = widthInEms == 0 ? float.PositiveInfinity : widthInEms * size;

        Assert.Equal(expected, Lines(text, size, maxWidth));
    }

    [Theory]
    [InlineData("hello world foo", "hello world", "hello world|foo")]
    [InlineData("hello world foo", "world", "hello|world|foo")]
    [InlineData("mmmmmmmmmm", "mmmm", "mmmm|mmmm|mm")] // a word wider than the line breaks between letters
    [InlineData("我爱 PetRoom 的小屋", "我爱 PetRoom", "我爱 PetRoom|的小屋")]
    public void Latin_text_wraps_at_spaces(string text, string fits, string expected)
    {
        // The limit is the width of the text that should just fit, plus half a pixel so that
        // rounding cannot push it over.
        var maxWidth = Measure.MeasureWidth(fits, 20f) + 0.5f;

        Assert.Equal(expected, Lines(text, 20f, maxWidth));
    }

    [Fact]
    public void Measured_size_is_the_widest_line_by_the_lines_height()
    {
        // Six ideographs of 20 each make 120, which a limit of 60 splits into two full lines.
        var size = Measure.MeasureSize("你好世界你好", 20f, 60f);

        Assert.Equal(60f, size.X, 1e-3f);
        Assert.Equal(2 * Measure.LineHeight(20f), size.Y, 1e-3f);
    }
}
