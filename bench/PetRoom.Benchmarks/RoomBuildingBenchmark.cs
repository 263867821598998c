/*
 * Times two costs of building a room, each with its own setup so that neither benchmark runs in a
 * room the other has filled. Both setups go through Open, which loads the scene, steps it once and
 * then looks up the room manager. They then add what their own benchmark reads: the record list
 * for generation, the placed probe for the search. Cleanup in the base class disposes the world
 * through OwnedWorld.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using PetRoom.Engine;
using PetRoom.View;

namespace PetRoom.Benchmarks;

/// <summary>
/// Room building in the packaged room: generating 200 records with the packaged templates plus the navigation
/// update (the update's half-second delay set to zero), and the nearest-free-position search when all 144
/// candidates are blocked.
/// </summary>
[MemoryDiagnoser]
public class RoomBuildingBenchmark : WorldBenchmark
{
    private static readonly string[] Templates =
    [
        "Living/Sofa", "Living/Chair", "Living/RoundTable", "Living/TVStand", "Bedroom/Bed", "Bedroom/BedsideCabinet",
        "Bedroom/Bookshelf", "Decor/BigLeafPlant", "Decor/FloorLamp",
    ];

    private World _world = null!;
    private RoomManager _room = null!;
    private List<FurnitureNetData?> _records = null!;
    private GameObject _probe = null!;

    [GlobalSetup(Target = nameof(Generate200))]
    public void SetupGeneration()
    {
        Open();
        _records = [];
        // Grid spots repeat every 100 records while templates repeat every 9, so record 100 is a
        // chair on the spot where record 0 put a sofa.
        for (var i = 0; i < 200; i++) _records.Add(GridRecord(i, Templates));
    }

    [Benchmark(Description = "generate 200 records + navigation update")]
    public int Generate200()
    {
        _world.MakeCurrent();
        var done = false;
        _room.StartCoroutine(_room.GenerateFurnitureCoroutine(_records, () => done = true, false));
        // Caps the wait at 10,000 steps, about 167 simulated seconds, so a callback that never
        // comes cannot hang the run.
        var frames = 0;
        while (!done && frames++ < 10_000) _world.Step(1d / 60d);
        return _room.GetAllFurniture().Count;
    }

    [GlobalSetup(Target = nameof(SearchAllBlocked))]
    public void SetupSearch()
    {
        Open();
        // One floor-wide piece blocks every candidate of a small piece placed on it.
        var slab = new FurnitureNetData { id = "slab", typeName = "Slab", primitiveType = "Cube", scaleX = 6f, scaleY = 0.2f, scaleZ = 6f };
        var probe = new FurnitureNetData { id = "probe", typeName = "Probe", primitiveType = "Cube", scaleX = 0.5f, scaleY = 0.5f, scaleZ = 0.5f, posX = 2f };
        _room.CreateFurnitureFromNetData(slab);
        _probe = _room.CreateFurnitureFromNetData(probe)!.gameObject!;
    }

    [Benchmark(Description = "nearest free position, all 144 candidates blocked")]
    public bool SearchAllBlocked()
    {
        _world.MakeCurrent();
        return _room.TryFindNearestNonOverlappingFurniturePosition(_probe, new Vector3(0.3f, 0f, 0.2f), out _);
    }

    private void Open()
    {
        Log.MinimumLevel = LogLevel.Error;
        _world = LoadRoom();
        // The manager is read only after this first frame; Open throws if it is still missing
        // then.
        _world.Step(1d / 60d);
        _room = RoomManager.Instance ?? throw new InvalidOperationException("the room has no RoomManager");
        _room.navMeshUpdateDelay = 0f;
    }

    protected override World? OwnedWorld => _world;
}
