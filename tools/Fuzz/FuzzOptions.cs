namespace PetRoom.Fuzz;

/// <summary>What one fuzz run does: which target, for how long or how many inputs, from which seed, within which bounds.</summary>
public sealed record FuzzOptions
{
    /// <summary>"frames" (the inbound frame reader) or "dispatch" (the dispatcher in a live room).</summary>
    public string Target { get; init; } = "frames";

    /// <summary>Stop after this much wall time (0: no time bound).</summary>
    public double Seconds { get; init; }

    /// <summary>Stop after this many inputs (0: no count bound).</summary>
    public long Executions { get; init; }

    public int Seed { get; init; } = 1;

    /// <summary>One input (or one settling of the room) taking longer than this is a hang.</summary>
    public int TimeoutMilliseconds { get; init; } = 10_000;

    /// <summary>The managed heap after a full collection must stay under this.</summary>
    public long MaxHeapMegabytes { get; init; } = 1024;

    public string CorpusFolder { get; init; } = Corpus.DefaultFolder;

    /// <summary>Where the input of a finding is written (null: nowhere).</summary>
    public string? FindingsFolder { get; init; }

    /// <summary>Dispatch target: inputs between two settlings of the room.</summary>
    public int SettleEvery { get; init; } = 300;

    /// <summary>Dispatch target: inputs after which a fresh room is built.</summary>
    public int RoomEvery { get; init; } = 20_000;
}
