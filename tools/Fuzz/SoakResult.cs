using System.Text;

namespace PetRoom.Fuzz;

/// <summary>What a soak saw: utterances and their reports, the view's memory and threads over time, and its faults.</summary>
internal sealed record SoakResult
{
    public double Seconds { get; init; }

    public long Utterances { get; init; }

    public long Completed { get; init; }

    public long Interrupted { get; init; }

    /// <summary>Waiting utterances the host's own interrupt, clear, stop or newer epoch swept away unreported.</summary>
    public long Swept { get; init; }

    public long Frames { get; init; }

    public IReadOnlyList<SoakSample> Samples { get; init; } = [];

    /// <summary>The view's diagnostics after the first room.init.</summary>
    public DiagnosticsReading? Start { get; init; }

    /// <summary>The view's diagnostics in the quiet room after warm-up (a quarter of the run).</summary>
    public DiagnosticsReading? Warm { get; init; }

    /// <summary>The view's diagnostics in the quiet room at the end.</summary>
    public DiagnosticsReading? End { get; init; }

    public IReadOnlyList<string> Faults { get; init; } = [];

    public bool Clean => Faults.Count == 0;

    public override string ToString()
    {
        var text = new StringBuilder();
        text.AppendLine(System.Globalization.CultureInfo.InvariantCulture,
            $"soak: {Seconds:F0} s, {Frames} frames sent, {Utterances} utterances: {Completed} completed, {Interrupted} interrupted, {Swept} swept unreported");
        var first = Samples.Count > 0 ? Samples[0].Process : default;
        var last = Samples.Count > 0 ? Samples[^1].Process : default;
        text.AppendLine(System.Globalization.CultureInfo.InvariantCulture,
            $"  resident memory {first.ResidentBytes / (1024 * 1024)} MiB at start, {(Samples.Count > 0 ? Samples.Max(s => s.Process.ResidentBytes) : 0) / (1024 * 1024)} MiB at most, {last.ResidentBytes / (1024 * 1024)} MiB at the end; threads {first.Threads} at start, {last.Threads} at the end");
        text.AppendLine("  the view at start:            " + Describe(Start));
        text.AppendLine("  the quiet room after warm-up: " + Describe(Warm));
        text.AppendLine("  the quiet room at the end:    " + Describe(End));
        foreach (var fault in Faults) text.AppendLine("  FAULT " + fault);
        return text.ToString().TrimEnd();
    }

    private static string Describe(DiagnosticsReading? reading) => reading is not { } r ? "(no diagnostics line)" : string.Create(
        System.Globalization.CultureInfo.InvariantCulture,
        $"at {r.AtSeconds:F0} s heap {r.HeapMiB:F1} MiB, objects {r.Line.Objects}, clips {r.Line.Clips}, streams {r.Line.Streams}, tasks {r.Line.Tasks}, queued {r.Line.Queued}, threads {r.Line.Threads}");
}
