using System.Text;
using System.Text.Json;
using PetRoom.Engine;

namespace PetRoom.Desktop;

/// <summary>
/// Reads what a replay plays: the host-to-view frames of a recording ({"t","dir","frame"} lines) with their
/// times, or of a plain file of host frames (one per 1/60 s). A recorded line that cannot be used is skipped
/// with a warning; the rest of the file still plays.
/// </summary>
internal static class RecordingReader
{
    /// <summary>The latest time a replay can wait for: its waits are whole milliseconds in an int (about 24.8 days).</summary>
    public const double MaxSeconds = int.MaxValue / 1000.0;

    public static List<(double Time, string Frame)> ReadInbound(string path) => Read(File.ReadLines(path, Encoding.UTF8), path);

    public static List<(double Time, string Frame)> Read(IEnumerable<string> lines, string name)
    {
        var result = new List<(double, string)>();
        var index = 0;
        var lineNo = 0;
        foreach (var raw in lines)
        {
            lineNo++;
            var line = raw.Trim();
            if (line.Length == 0) continue;
            switch (TryReadRecorded(line, out var time, out var direction, out var frame, out var problem))
            {
                case Kind.Recorded:
                    if (direction == "in") result.Add((Math.Min(time, MaxSeconds), frame));
                    break;
                case Kind.Broken:
                    Log.Warning($"[Host] {name} line {lineNo} skipped: {problem}");
                    break;
                default:
                    result.Add((Math.Min(index / 60.0, MaxSeconds), line));
                    break;
            }
            index++;
        }
        return result;
    }

    private enum Kind
    {
        Plain,
        Recorded,
        Broken,
    }

    /// <summary>A line with "dir" and "frame" keys is a recorded one; anything else is a plain host frame.</summary>
    private static Kind TryReadRecorded(string line, out double time, out string direction, out string frame, out string problem)
    {
        time = 0;
        direction = frame = problem = string.Empty;
        try
        {
            using var doc = JsonDocument.Parse(line);
            var r = doc.RootElement;
            if (r.ValueKind != JsonValueKind.Object || !r.TryGetProperty("dir", out var d) || !r.TryGetProperty("frame", out var f))
                return Kind.Plain;
            if (!r.TryGetProperty("t", out var t) || t.ValueKind != JsonValueKind.Number || !t.TryGetDouble(out time)
                || !double.IsFinite(time) || time < 0)
            {
                problem = "its time \"t\" is not a finite non-negative number";
                return Kind.Broken;
            }
            if (d.ValueKind != JsonValueKind.String || f.ValueKind != JsonValueKind.String)
            {
                problem = "\"dir\" and \"frame\" must be strings";
                return Kind.Broken;
            }
            direction = d.GetString()!;
            frame = f.GetString()!;
            return Kind.Recorded;
        }
        catch (JsonException)
        {
            return Kind.Plain;
        }
        catch (InvalidOperationException ex)
        {
            // A key or text that cannot be decoded (a lone UTF-16 surrogate escape).
            problem = "unreadable text: " + ex.Message;
            return Kind.Broken;
        }
    }
}
