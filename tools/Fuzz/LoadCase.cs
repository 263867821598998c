/*
 * Holds the measurements of one load case and renders them as an indented report. ToString does
 * all the derivation: lost frames, probe median and maximum, and warnings grouped by Shape so that
 * repeats take one line.
 */
using System.Globalization;
using System.Text;

namespace PetRoom.Fuzz;

/// <summary>What one load case did to the view, as seen from outside.</summary>
internal sealed record LoadCase
{
    public string Name { get; init; } = string.Empty;

    public string Transport { get; init; } = string.Empty;

    public double Seconds { get; init; }

    /// <summary>Good frames the host sent, and those the view handled.</summary>
    public long Sent { get; init; }

    public long Delivered { get; init; }

    /// <summary>Bad frames (or connections) the host sent on purpose.</summary>
    public long BadSent { get; init; }

    /// <summary>
    /// One round-trip time per answered probe; when empty, the report says that none was answered.
    /// </summary>
    public IReadOnlyList<double> ProbeMs { get; init; } = [];

    public double MinFramesPerSecond { get; init; }

    public double LongestFrameMs { get; init; }

    public IReadOnlyList<string> Warnings { get; init; } = [];

    public long PeakResidentBytes { get; init; }

    /// <summary>Case-specific counts, in words.</summary>
    public IReadOnlyList<string> Notes { get; init; } = [];

    public IReadOnlyList<string> Faults { get; init; } = [];

    public override string ToString()
    {
        // Keeps decimal points and digit grouping the same whatever the machine's regional
        // settings.
        var c = CultureInfo.InvariantCulture;
        var text = new StringBuilder();
        text.AppendLine(c, $"{Name} over {Transport}: {Seconds:F1} s");
        text.AppendLine(c, $"  frames: {Sent:N0} good sent, {Delivered:N0} handled, {Sent - Delivered:N0} lost; {BadSent:N0} bad sent");
        if (ProbeMs.Count > 0)
        {
            // Sorted into a new list, so the median and the longest can be read by position. For
            // an even count the median is the upper middle value: of 4 times, index 2, the third
            // smallest.
            var sorted = ProbeMs.Order().ToList();
            text.AppendLine(c, $"  probe (\"room.furniture.catalog.request\" to its answer): {sorted.Count} sent, median {sorted[sorted.Count / 2]:F0} ms, longest {sorted[^1]:F0} ms");
        }
        else text.AppendLine("  probe: none answered");
        text.AppendLine(c, $"  view: lowest {MinFramesPerSecond:F1} frames/s, longest frame {LongestFrameMs:F0} ms; peak resident memory {PeakResidentBytes / (1024 * 1024)} MiB");
        text.AppendLine(c, $"  warnings logged: {Warnings.Count}");
        // Groups come in order of first appearance, not by size, and those past the eighth are
        // left out; the total above still includes them. Each group shows its first warning with
        // its numbers intact.
        foreach (var group in Warnings.GroupBy(Shape).Take(8))
            text.AppendLine(c, $"    {group.Count()} x {group.First()}");
        foreach (var note in Notes) text.AppendLine("  " + note);
        foreach (var fault in Faults) text.AppendLine("  FAULT " + fault);
        return text.ToString().TrimEnd();
    }

    /// <summary>A warning with its numbers taken out, to group the same one.</summary>
    private static string Shape(string warning)
    {
        // Whatever precedes the level word is dropped with it, so a varying prefix such as a time
        // does not split a group. Without that word the whole text is used.
        var at = warning.IndexOf("WARN", StringComparison.Ordinal);
        var body = at >= 0 ? warning[(at + 4)..].Trim() : warning;
        var shape = new StringBuilder(body.Length);
        // Replaces digit by digit: "took 120 ms" and "took 345 ms" both become "took ### ms",
        // while "took 95 ms" becomes "took ## ms" and forms its own group.
        foreach (var ch in body) shape.Append(char.IsAsciiDigit(ch) ? '#' : ch);
        return shape.ToString();
    }
}
