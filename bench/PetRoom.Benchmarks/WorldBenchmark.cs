using BenchmarkDotNet.Attributes;
using PetRoom.Engine;
using PetRoom.View;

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

    /// <summary>The <paramref name="index"/>-th piece of a 10 by 10 floor grid, cycling through <paramref name="templates"/>.</summary>
    protected static FurnitureNetData GridRecord(int index, string[] templates)
    {
        var template = templates[index % templates.Length];
        return new FurnitureNetData
        {
            id = $"piece_{index}",
            typeName = template[(template.IndexOf('/', StringComparison.Ordinal) + 1)..],
            prefabPath = "Prefabs/Furniture/" + template,
            posX = -2.5f + (index % 10 * 0.55f),
            posZ = -2.5f + (index / 10 % 10 * 0.55f),
        };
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
