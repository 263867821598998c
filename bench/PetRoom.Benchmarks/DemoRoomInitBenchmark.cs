/*
 * Builds the demo host's room.init envelope once in Setup from the catalogue text, which keeps
 * that work out of the measured call to the inherited RoomInit.
 */
using BenchmarkDotNet.Attributes;
using PetRoom.Desktop;
using PetRoom.Engine;

namespace PetRoom.Benchmarks;

/// <summary>The demo host's "room.init" (the catalogue's in-scene pieces), to "room.init.success".</summary>
[MemoryDiagnoser]
public class DemoRoomInitBenchmark : RoomInitBenchmark
{
    [GlobalSetup]
    public void Setup()
    {
        Open();
        Envelope = DemoHost.BuildRoomInitEnvelope(World.Assets.Load<TextAsset>(DemoHost.CatalogPath)?.Text, out _);
    }

    [Benchmark(Description = "demo host room.init (catalogue pieces), to room.init.success")]
    public int DemoRoomInit() => RoomInit();
}
