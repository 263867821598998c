namespace PetRoom.Fuzz;

/// <summary>A soak of the headless view: which build, for how long, sampled how often, from which seed.</summary>
public sealed record SoakOptions
{
    /// <summary>petroom.dll (run through dotnet) or the petroom binary.</summary>
    public string AppPath { get; init; } = string.Empty;

    public double Seconds { get; init; } = 120;

    /// <summary>How often the view's resident memory and threads are read, and its diagnostics lines come.</summary>
    public double SampleSeconds { get; init; } = 60;

    public int Seed { get; init; } = 1;

    /// <summary>Resident memory at the end may exceed the level after warm-up by this factor…</summary>
    public double MemoryGrowthFactor { get; init; } = 1.25;

    /// <summary>…plus this much.</summary>
    public long MemorySlackBytes { get; init; } = 24L * 1024 * 1024;

    /// <summary>The view's managed heap (after its last collection) may exceed the level after warm-up by this factor…</summary>
    public double HeapGrowthFactor { get; init; } = 1.5;

    /// <summary>…plus this much (a collection not yet run holds garbage of a few turns).</summary>
    public long HeapSlackBytes { get; init; } = 16L * 1024 * 1024;

    /// <summary>Threads at any later sample may exceed the count after warm-up by this many (the thread pool breathes).</summary>
    public int ThreadSlack { get; init; } = 4;
}
