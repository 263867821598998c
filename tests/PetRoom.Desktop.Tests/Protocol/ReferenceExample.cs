using System.Text.Json;
using System.Text.RegularExpressions;

namespace PetRoom.Desktop.Tests.Protocol;

/// <summary>
/// One example of the protocol reference: the frame lines a host sends and what its marker says the view answers.
/// Marker words: <c>setup</c>; <c>answer=none</c>, or <c>answer=</c> event names (or <c>call:Method</c>) in order;
/// <c>log="…"</c> (a JSON string) that the view logs; any other <c>key=value</c> is a field of the last answer.
/// </summary>
internal sealed partial record ReferenceExample(string Group, int LineNumber, IReadOnlyList<string> Lines, bool IsSetup,
    IReadOnlyList<string> Answers, IReadOnlyDictionary<string, string> Fields, string? Log)
{
    public static ReferenceExample Parse(string group, int lineNumber, string marker, IReadOnlyList<string> lines)
    {
        var isSetup = false;
        string? answer = null;
        string? log = null;
        var fields = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (Match word in MarkerWord().Matches(marker))
        {
            if (!word.Groups["key"].Success)
            {
                Assert.True(word.Value == "setup", $"protocol.md line {lineNumber}: unknown marker word {word.Value}");
                isSetup = true;
                continue;
            }
            var key = word.Groups["key"].Value;
            var value = word.Groups["value"].Value;
            if (value.StartsWith('"')) value = JsonSerializer.Deserialize<string>(value)!;
            if (key == "answer") answer = value;
            else if (key == "log") log = value;
            else fields[key] = value;
        }
        Assert.True(answer is not null, $"protocol.md line {lineNumber}: the marker names no answer");
        string[] answers = answer == "none" ? [] : answer.Split(',');
        Assert.True(answers.Length > 0 || fields.Count == 0, $"protocol.md line {lineNumber}: fields given for no answer");
        return new ReferenceExample(group, lineNumber, lines, isSetup, answers, fields, log);
    }

    public override string ToString() => $"protocol.md line {LineNumber} ({Group})";

    [GeneratedRegex("""(?<key>\w+)=(?<value>"(?:[^"\\]|\\.)*"|\S*)|\S+""")]
    private static partial Regex MarkerWord();
}
