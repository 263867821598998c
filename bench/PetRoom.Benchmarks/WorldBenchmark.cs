using BenchmarkDotNet.Attributes;
using PetRoom.Engine;

namespace PetRoom.Benchmarks;

/// <summary>A benchmark that owns one world, disposed when the run ends. The runner needs unsealed classes, hence the full pattern.</summary>
public abstract class WorldBenchmark : IDisposable
{
    /// <summary>The world the setup made, if any.</summary>
    protected abstract World? OwnedWorld { get; }

    [GlobalCleanup]
    public void Dispose()
    {
        Dispose(true);
        GC.SuppressFinalize(this);
    }

    protected virtual void Dispose(bool disposing)
    {
        if (disposing) OwnedWorld?.Dispose();
    }
}
