/*
 * Times the steps of a furniture save, apart and combined, over one room filled once in Setup.
 * Collect, Overlaps and Answer read the live room on each call. Write uses the records and overlap
 * ids that Setup stored, so its figure leaves out the cost of reading the room.
 */
using BenchmarkDotNet.Attributes;
using PetRoom.Engine;
using PetRoom.View;

namespace PetRoom.Benchmarks;

/// <summary>
/// The furniture save document for 200 pieces of the packaged templates in the packaged room: collecting the
/// records, the pairwise overlap scan, and writing the compact JSON, separately and together as one answer.
/// </summary>
[MemoryDiagnoser]
public class SaveDocumentBenchmark : WorldBenchmark
{
    /// <summary>
    /// Eleven templates over 200 pieces make 18 full rounds and two more, so sofas and chairs come
    /// up 19 times and the others 18.
    /// </summary>
    private static readonly string[] Templates =
    [
        "Living/Sofa", "Living/Chair", "Living/RoundTable", "Living/TVStand", "Bedroom/Bed", "Bedroom/BedsideCabinet",
        "Bedroom/Bookshelf", "Decor/BigLeafPlant", "Decor/FloorLamp", "Decor/rug", "Wall/hua",
    ];

    private World _world = null!;
    private RoomManager _room = null!;
    private List<FurnitureNetData> _collected = null!;
    private List<string> _overlaps = null!;

    [GlobalSetup]
    public void Setup()
    {
        Log.MinimumLevel = LogLevel.Error;
        _world = LoadRoom();
        _world.Step(1d / 60d);
        _room = RoomManager.Instance ?? throw new InvalidOperationException("the room has no RoomManager");
        for (var i = 0; i < 200; i++) _room.CreateFurnitureFromNetData(GridRecord(i, Templates));
        // Both snapshots must come after the loop above, since they describe the pieces it placed.
        _collected = _room.CollectCurrentFurnitureData();
        _room.DetectFurnitureOverlaps(out _overlaps);
    }

    [Benchmark(Description = "collect 200 records")]
    public int Collect() => _room.CollectCurrentFurnitureData().Count;

    [Benchmark(Description = "overlap scan over 200 pieces")]
    public bool Overlaps() => _room.DetectFurnitureOverlaps(out _);

    [Benchmark(Description = "write the document for 200 records")]
    public int Write() => JNIToAndroidManager.BuildFurnitureSaveJson(_collected, _overlaps).Length;

    /// <summary>
    /// Builds its own list and ids on each call instead of using the stored ones, so the three
    /// costs are all in the figure.
    /// </summary>
    [Benchmark(Description = "whole answer: collect + scan + write")]
    public int Answer()
    {
        var list = _room.CollectCurrentFurnitureData();
        _room.DetectFurnitureOverlaps(out var ids);
        return JNIToAndroidManager.BuildFurnitureSaveJson(list, ids).Length;
    }

    protected override World? OwnedWorld => _world;
}
