/*
 * Reads docs/protocol.md from the checkout and turns it into data that tests can compare with a
 * running view. Lines finds the file through RepositoryRoot, and Sections, Examples and
 * SentSamples each scan it for their own kind of marker: event headings, example comments and
 * "sent" comments. The parsing is strict about layout: a marker without the expected json block
 * fails the calling test with the line number in the document. No state is kept between calls.
 */
using System.Text.Json;
using System.Text.RegularExpressions;

namespace PetRoom.Desktop.Tests.Protocol;

/// <summary>The host protocol reference, docs/protocol.md: its event sections and its examples, in document order.</summary>
internal static partial class ProtocolReference
{
    public const string HostToView = "host to view";
    public const string ViewToHost = "view to host";

    /// <summary>The checkout the tests were built from: the folder above the build output that holds the solution.</summary>
    public static string RepositoryRoot
    {
        get
        {
            // Climbs from the build output towards the drive root, where Parent becomes null; the
            // nearest folder with the solution file wins.
            for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
                if (File.Exists(Path.Combine(dir.FullName, "PetRoom.sln"))) return dir.FullName;
            throw new InvalidOperationException("no PetRoom.sln above " + AppContext.BaseDirectory);
        }
    }

    /// <summary>
    /// Reads the file again on each access, so the loops that index into it take a local copy
    /// first.
    /// </summary>
    public static string[] Lines => File.ReadAllLines(Path.Combine(RepositoryRoot, "docs", "protocol.md"));

    /// <summary>Every event section: its event name and direction, in document order.</summary>
    public static List<(string Event, string Direction)> Sections()
    {
        var sections = new List<(string, string)>();
        foreach (var line in Lines)
            if (EventHeading().Match(line) is { Success: true } m) sections.Add((m.Groups[1].Value, m.Groups[2].Value));
        return sections;
    }

    /// <summary>Every example, each with the "##" section it stands in.</summary>
    public static List<ReferenceExample> Examples()
    {
        var lines = Lines;
        var examples = new List<ReferenceExample>();
        var group = string.Empty;
        for (var i = 0; i < lines.Length; i++)
        {
            // A "### " heading does not match, as its third character is not a space, so event
            // headings leave the group unchanged.
            if (lines[i].StartsWith("## ", StringComparison.Ordinal)) group = lines[i][3..];
            if (ExampleMarker().Match(lines[i]) is not { Success: true } marker) continue;
            Assert.True(i + 1 < lines.Length && lines[i + 1] == "```json", $"protocol.md line {i + 1}: an example marker must stand right above a json block");
            var frames = new List<string>();
            // The marker is at i and the opening fence at i + 1, so frames start at i + 2. Blank
            // lines are dropped; each other line up to the closing fence is one frame.
            var end = i + 2;
            for (; end < lines.Length && lines[end] != "```"; end++)
                if (lines[end].Length > 0) frames.Add(lines[end]);
            Assert.True(frames.Count > 0, $"protocol.md line {i + 1}: the example block is empty");
            examples.Add(ReferenceExample.Parse(group, i + 1, marker.Groups[1].Value, frames));
            // Resumes after the block, so nothing inside it is taken for a heading or marker.
            i = end;
        }
        return examples;
    }

    /// <summary>The sample envelope of every event the view sends, by event name.</summary>
    public static Dictionary<string, JsonElement> SentSamples()
    {
        var lines = Lines;
        var samples = new Dictionary<string, JsonElement>(StringComparer.Ordinal);
        for (var i = 0; i < lines.Length; i++)
        {
            if (lines[i] != "<!-- sent -->") continue;
            // The layout is fixed at four lines: marker, opening fence, the envelope on a single
            // line, closing fence. An envelope spread over several lines fails here.
            Assert.True(i + 3 < lines.Length && lines[i + 1] == "```json" && lines[i + 3] == "```", $"protocol.md line {i + 1}: a sample is one envelope in a json block");
            using var envelope = JsonDocument.Parse(lines[i + 2]);
            var name = envelope.RootElement.GetProperty("event").GetString()!;
            // Clone detaches the data from the document, which is disposed at the end of this
            // pass.
            Assert.True(samples.TryAdd(name, envelope.RootElement.GetProperty("data").Clone()), $"protocol.md line {i + 1}: a second sample of {name}");
        }
        return samples;
    }

    /// <summary>
    /// The whole line must match: "### `room.init` (host to view)" gives the name room.init and the
    /// direction, whose text must equal one of the two constants above.
    /// </summary>
    [GeneratedRegex(@"^### `([^`]+)` \((host to view|view to host)\)$")]
    private static partial Regex EventHeading();

    [GeneratedRegex(@"^<!-- example: (.*) -->$")]
    private static partial Regex ExampleMarker();
}
