using System.Globalization;
using System.Text;

namespace PetRoom.Desktop;

/// <summary>
/// One reading of the view's own counts, as the diagnostics line writes it (heap: the managed heap now, garbage
/// included; lastGc: its size when the last collection ended, 0 before the first):
/// "[Diagnostics] heap=12.3MiB lastGc=9.8MiB gen0=4 gen1=2 gen2=1 objects=812 clips=2 streams=1 tasks=37 queued=0 threads=15
/// frames=60.0/s longest=18ms". A soak reads it back with <see cref="TryParse"/>.
/// </summary>
internal readonly record struct DiagnosticsLine(
    double HeapMiB, double LastGcMiB, int Gen0, int Gen1, int Gen2, int Objects, int Clips, int Streams, int Tasks, int Queued, int Threads,
    double FramesPerSecond, double LongestMs)
{
    public const string Prefix = "[Diagnostics] ";

    public override string ToString() => string.Create(CultureInfo.InvariantCulture,
        $"{Prefix}heap={HeapMiB:F1}MiB lastGc={LastGcMiB:F1}MiB gen0={Gen0} gen1={Gen1} gen2={Gen2} objects={Objects} clips={Clips} streams={Streams} tasks={Tasks} queued={Queued} threads={Threads} frames={FramesPerSecond:F1}/s longest={LongestMs:F0}ms");

    /// <summary>The reading in a log line (the prefix may follow a time and level); false when it holds none or a field is missing.</summary>
    public static bool TryParse(string line, out DiagnosticsLine reading)
    {
        reading = default;
        var at = line.IndexOf(Prefix, StringComparison.Ordinal);
        if (at < 0) return false;
        var fields = new Dictionary<string, double>(StringComparer.Ordinal);
        foreach (var part in line.AsSpan(at + Prefix.Length).ToString().Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var eq = part.IndexOf('=', StringComparison.Ordinal);
            if (eq <= 0) continue;
            var value = part[(eq + 1)..];
            var end = 0;
            while (end < value.Length && (char.IsAsciiDigit(value[end]) || value[end] == '.')) end++;
            if (double.TryParse(value.AsSpan(0, end), NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out var number))
                fields[part[..eq]] = number;
        }
        string[] names = ["heap", "lastGc", "gen0", "gen1", "gen2", "objects", "clips", "streams", "tasks", "queued", "threads", "frames", "longest"];
        if (!names.All(fields.ContainsKey)) return false;
        int N(string name) => (int)fields[name];
        reading = new DiagnosticsLine(fields["heap"], fields["lastGc"], N("gen0"), N("gen1"), N("gen2"), N("objects"), N("clips"), N("streams"), N("tasks"),
            N("queued"), N("threads"), fields["frames"], fields["longest"]);
        return true;
    }
}
