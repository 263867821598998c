/*
 * Checks that HelpLines.Wrap breaks the key help only between entries, first with a made-up width
 * of one unit a character, then with real text measuring.
 */
using PetRoom.Engine;

namespace PetRoom.Desktop.Tests;

public class HelpLinesTests
{
    // One unit a character, so widths are easy to read.
    private static float Width(string line) => line.Length;

    /// <summary>
    /// The first two entries take 7 + 3 + 8 = 18 units, so a width of 18 shows that an exact fit
    /// stays on one line.
    /// </summary>
    [Theory]
    [InlineData(100f, new[] { "P: skin   S: speak   F1: keys" })]
    [InlineData(18f, new[] { "P: skin   S: speak", "F1: keys" })]
    [InlineData(8f, new[] { "P: skin", "S: speak", "F1: keys" })]
    [InlineData(3f, new[] { "P: skin", "S: speak", "F1: keys" })] // an entry wider than the window stands alone
    public void Entries_fill_each_line_as_far_as_the_width_allows(float width, string[] expected)
    {
        Assert.Equal(expected, HelpLines.Wrap("P: skin   S: speak   F1: keys", width, Width));
    }

    [Fact]
    public void The_demo_help_needs_more_than_one_line_in_a_phone_shaped_window_and_each_fits()
    {
        var measure = TextMeasure.Default;
        var text = DemoHost.KeyHelp + HelpLines.Gap + HelpOverlay.WindowKeys;
        var lines = HelpLines.Wrap(text, 480f - (2f * HelpOverlay.Margin), l => measure.MeasureWidth(l, HelpOverlay.TextSize));

        Assert.True(lines.Count > 1);
        Assert.All(lines, l => Assert.True(measure.MeasureWidth(l, HelpOverlay.TextSize) <= 480f - (2f * HelpOverlay.Margin), l));
        // Gaps and line breaks both become "|", so equality means that no entry was lost, changed
        // or moved by wrapping.
        Assert.Equal(text.Replace(HelpLines.Gap, "|", StringComparison.Ordinal), string.Join("|", lines).Replace(HelpLines.Gap, "|", StringComparison.Ordinal));
    }
}
