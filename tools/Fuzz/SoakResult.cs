using System.Text;

namespace PetRoom.Fuzz;

/// <summary>What a soak saw: utterances and their reports, the view's memory and threads over time, and its faults.</summary>
public sealed record SoakResult
{
    public double Seconds { get; init; }

    public long Utterances { get; init; }

    public long Completed { get; init; }

    public long Interrupted { get; init; }

    /// <summary>Waiting utterances the host's own interrupt, clear, stop or newer epoch swept away unreported.</summary>
    public long Swept { get; init; }

    public long Frames { get; init; }

    public IReadOnlyList<ProcessSample> Samples { get; init; } = [];

    public IReadOnlyList<string> Faults { get; init; } = [];

    public bool Clean => Faults.Count == 0;

    public override string ToString()
    {
        var text = new StringBuilder();
        text.AppendLine(System.Globalization.CultureInfo.InvariantCulture,
            $"soak: {Seconds:F0} s, {Frames} frames sent, {Utterances} utterances: {Completed} completed, {Interrupted} interrupted, {Swept} swept unreported");
        foreach (var sample in Samples) text.AppendLine("  " + sample);
        foreach (var fault in Faults) text.AppendLine("  FAULT " + fault);
        return text.ToString().TrimEnd();
    }
}
