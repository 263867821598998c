/*
 * Pins how speech text is cut into lines. Wrap takes a measuring callback, so a fixed width per
 * character replaces a font and each break can be counted by hand. The static KeepLastLines works
 * on text that already has its line feeds, and the cases call the two separately.
 */
namespace PetRoom.View.Tests.Player;

// Bubble text lines without a label: every character measured 10 units wide, so a line of a 100-unit label
// holds 9 characters (96 units).
public sealed class SpeechTextLayoutTests
{
    private readonly SpeechTextLayout _layout = new();

    private static float TenPerCharacter(ReadOnlySpan<char> line) => line.Length * 10f;

    private string Wrap(string text, float width = 100f) => _layout.Wrap(text, width, TenPerCharacter);

    /// <summary>
    /// A count below 1 acts as 1, and the trim comes after the cut: the last two lines of "x\n\ny"
    /// are a blank one and y, and trimming leaves y alone.
    /// </summary>
    [Theory]
    [InlineData("a\nb\nc\nd", 3, "b\nc\nd")]
    [InlineData("a\nb", 3, "a\nb")]
    [InlineData("a\nb\nc", 1, "c")]
    [InlineData("a\nb\nc", 0, "c")]
    [InlineData("a\nb\n  c\nd", 2, "c\nd")]
    [InlineData("x\n\ny", 2, "y")]
    public void Keeping_the_last_lines_drops_the_first_ones_and_leading_white_space(string text, int count, string expected)
        => Assert.Equal(expected, SpeechTextLayout.KeepLastLines(text, count));

    [Theory]
    [InlineData("第一行\r\n第二行", "第一行\n第二行")]
    [InlineData("短\n\n短", "短\n\n短")]
    [InlineData("结尾\n", "结尾")]
    [InlineData("\n", "")]
    public void Line_feeds_always_break_and_carriage_returns_never_appear(string text, string expected)
        => Assert.Equal(expected, Wrap(text));

    [Theory]
    [InlineData("一二三四五六七八九十一二三四五六七八九十", "一二三四五六七八九\n十一二三四五六七八\n九十")]
    [InlineData("一二三四五六七八九", "一二三四五六七八九")]
    [InlineData("ab cd", "ab cd")] // spaces are characters like any other
    public void Lines_break_between_any_two_characters_once_the_next_would_pass_96_percent(string text, string expected)
        => Assert.Equal(expected, Wrap(text));

    [Fact]
    public void A_character_wider_than_the_line_still_gets_a_line_of_its_own()
        => Assert.Equal("一\n二\n三", Wrap("一二三", 5f));

    /// <summary>
    /// Width 5 above still breaks the text, but 1 does not count as usable. Such a width leaves
    /// even the carriage return in place.
    /// </summary>
    [Theory]
    [InlineData(1f)]
    [InlineData(0f)]
    [InlineData(float.NaN)]
    public void Without_a_usable_width_the_text_is_left_as_it_is(float width)
        => Assert.Equal("一二\r\n三", Wrap("一二\r\n三", width));

    [Fact]
    public void Lines_longer_than_the_first_buffer_come_out_whole()
    {
        // 200 characters measure 2000 of the 9600 usable units, so no break is due and a lost tail
        // would show.
        var text = new string('字', 200);

        var lines = _layout.Wrap(text, 10000f, TenPerCharacter);

        Assert.Equal(text, lines);
    }
}
