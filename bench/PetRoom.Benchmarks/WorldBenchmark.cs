using BenchmarkDotNet.Attributes;
using PetRoom.Engine;

namespace PetRoom.Benchmarks;

/// <summary>
/// A benchmark that owns one world, disposed when the run ends; the log level its setup lowers is put back then.
/// The runner needs unsealed classes, hence the full pattern.
/// </summary>
public abstract class WorldBenchmark : IDisposable
{
    private readonly LogLevel _logLevel = Log.MinimumLevel;

    /// <summary>The world the setup made, if any.</summary>
    protected abstract World? OwnedWorld { get; }

    /// <summary>A world on a manual clock with the packaged room scene loaded, not yet stepped.</summary>
    protected static World LoadRoom()
    {
        var world = new World(new ManualClock());
        if (!SceneLoader.Load(world, "Scenes/Room")) throw new InvalidOperationException("the room scene did not load");
        return world;
    }

    [GlobalCleanup]
    public void Dispose()
    {
        Dispose(true);
        GC.SuppressFinalize(this);
    }

    protected virtual void Dispose(bool disposing)
    {
        if (!disposing) return;
        OwnedWorld?.Dispose();
        Log.MinimumLevel = _logLevel;
    }
}
