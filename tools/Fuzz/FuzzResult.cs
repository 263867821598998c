/*
 * Carries the figures of one fuzz run, filled in once by FuzzRunner when the run ends or is given
 * up as hung. Only the verdict and the one-paragraph text are worked out here, from the stored
 * counts.
 */
namespace PetRoom.Fuzz;

/// <summary>The figures of a run and its first finding (a crash, a hang, a broken invariant or the memory bound).</summary>
public sealed record FuzzResult
{
    public required string Target { get; init; }

    public required int Seed { get; init; }

    public long Executions { get; init; }

    public long Crashes { get; init; }

    public long Hangs { get; init; }

    public long Faults { get; init; }

    public long Requests { get; init; }

    public long PreparedUtterances { get; init; }

    public long Reports { get; init; }

    public double Seconds { get; init; }

    public long PeakHeapBytes { get; init; }

    public long PeakWorkingSetBytes { get; init; }

    public string? Finding { get; init; }

    public string? FindingInput { get; init; }

    /// <summary>
    /// Going over the memory bound also makes this false, since the runner records it as a fault.
    /// </summary>
    public bool Clean => Crashes == 0 && Hangs == 0 && Faults == 0;

    /// <summary>
    /// The rate is printed as 0 when no time was measured, which avoids a division by zero; 600
    /// executions in 2 s give 300/s. Byte figures are cut to whole MiB.
    /// </summary>
    public override string ToString()
        => $"{Target} seed={Seed}: {Executions} executions in {Seconds:F1} s ({(Seconds > 0 ? Executions / Seconds : 0):F0}/s), "
            + $"{Crashes} crashes, {Hangs} hangs, {Faults} faults; requests={Requests} prepared={PreparedUtterances} reports={Reports}; "
            + $"peak heap {PeakHeapBytes / (1024 * 1024)} MiB, peak working set {PeakWorkingSetBytes / (1024 * 1024)} MiB"
            + (Finding is null ? string.Empty : Environment.NewLine + "  first finding: " + Finding);
}
