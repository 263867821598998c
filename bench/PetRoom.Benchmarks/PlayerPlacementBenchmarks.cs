using System.Numerics;
using BenchmarkDotNet.Attributes;
using PetRoom.Engine;
using PetRoom.View;

namespace PetRoom.Benchmarks;

/// <summary>
/// The after-rebuild placement check in the packaged room at its worst: the pet is boxed in, every ring
/// candidate is rejected and the search goes on over every triangle centre of the carved mesh.
/// "dense": nine posts 2 m apart leave no spot with the 0.8 m safety distance, so candidates fail on the
/// furniture test. "no exits": one sofa on the pet, and nine exits required (there are never more than
/// eight), so every clear candidate runs all eight exit paths before it is turned down.
/// </summary>
[MemoryDiagnoser]
public class PlayerPlacementBenchmarks : WorldBenchmark
{
    private static readonly Vector3 PetStart = new(0.2f, 0f, 0.1f);

    private World _world = null!;
    private RoomManager _room = null!;
    private GameObject _pet = null!;

    [GlobalSetup(Target = nameof(DenseRoom))]
    public void SetupDense()
    {
        Open();
        var i = 0;
        for (var x = -2; x <= 2; x += 2)
            for (var z = -2; z <= 2; z += 2)
                Place($"post_{i++}", "Post", x, z, new Vector3(0.2f, 1f, 0.2f));
        Carve();
    }

    [GlobalSetup(Target = nameof(DenseRoom200))]
    public void SetupDense200()
    {
        Open();
        // 200 posts 0.4 m apart over the floor: with the 0.8 m safety distance no candidate is clear.
        for (var i = 0; i < 200; i++)
            Place($"post_{i}", "Post", -2.8f + (i % 15 * 0.4f), -2.8f + (i / 15 * 0.4f), new Vector3(0.2f, 1f, 0.2f));
        Carve();
    }

    [GlobalSetup(Target = nameof(NoExits))]
    public void SetupNoExits()
    {
        Open();
        Place("sofa", "Sofa", 0, 0, new Vector3(1.6f, 0.8f, 0.8f));
        Carve();
        _room.playerMinReachableProbeCount = 9;
    }

    [Benchmark(Description = "after-rebuild check, dense room: every candidate overlaps")]
    public Vector3 DenseRoom() => Check();

    [Benchmark(Description = "after-rebuild check, 200 posts: every candidate overlaps")]
    public Vector3 DenseRoom200() => Check();

    [Benchmark(Description = "after-rebuild check, sofa on the pet: every candidate short of exits")]
    public Vector3 NoExits() => Check();

    private Vector3 Check()
    {
        _world.MakeCurrent();
        _pet.Transform.Position = PetStart;
        _room.CheckAndAdjustPlayerPositionAfterFurnitureGenerated();
        return _pet.Transform.Position;
    }

    private void Open()
    {
        // The dense case logs two errors on every run; keep the console quiet.
        Log.MinimumLevel = LogLevel.Error + 1;
        _world = LoadRoom();
        _world.Step(1d / 60d);
        _room = RoomManager.Instance ?? throw new InvalidOperationException("the room has no RoomManager");
        _pet = _room.GetPlayerObject() ?? throw new InvalidOperationException("the room has no pet");
    }

    private void Place(string id, string typeName, float x, float z, Vector3 scale)
        => _room.CreateFurnitureFromNetData(new FurnitureNetData
        {
            id = id,
            typeName = typeName,
            primitiveType = "Cube",
            posX = x,
            posZ = z,
            scaleX = scale.X,
            scaleY = scale.Y,
            scaleZ = scale.Z,
        });

    // Obstacles carve once they have stood still for a tenth of a second.
    private void Carve()
    {
        for (var i = 0; i < 12; i++) _world.Step(1d / 60d);
        NavMesh.UpdateNow();
    }

    protected override World? OwnedWorld => _world;
}
