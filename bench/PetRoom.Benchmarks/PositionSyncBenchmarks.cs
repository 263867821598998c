using System.Numerics;
using BenchmarkDotNet.Attributes;
using PetRoom.Engine;
using PetRoom.View;

namespace PetRoom.Benchmarks;

/// <summary>
/// One frame of a world holding only the position sync, the bridge and two pets (the local pet and a guest), with
/// the check due: nothing changed, or the guest jumped and a report goes to a host that takes it; against a frame
/// inside the interval after a report.
/// </summary>
[MemoryDiagnoser]
public class PositionSyncBenchmarks : WorldBenchmark
{
    private World _world = null!;
    private PlayerPositionSync _sync = null!;
    private GameObject _guest = null!;
    private bool _jumped;

    [GlobalSetup]
    public void Setup()
    {
        Log.MinimumLevel = LogLevel.Error;
        _world = new World(new ManualClock());
        _world.Host.Endpoint = new AcceptingHost();
        new GameObject(nameof(AndroidRoomBridge), _world).AddComponent<AndroidRoomBridge>().SetRoomContext("owner", "owner");
        new GameObject(nameof(MyPlayerManager), _world).AddComponent<MyPlayerManager>();
        new GameObject("Pet", _world) { Tag = RoomTags.Player }.AddComponent<Player>();
        _guest = new GameObject("Guest", _world) { Tag = RoomTags.GuestPlayer };
        _guest.AddComponent<Player>().SetPetInfoWithId("Guest", 1, "friend");
        _sync = new GameObject(nameof(PlayerPositionSync), _world).AddComponent<PlayerPositionSync>();
        _world.StepFrames(30, 1d / 60d);
    }

    protected override World? OwnedWorld => _world;

    [Benchmark(Baseline = true, Description = "frame inside the interval (no check)")]
    public void NotDue()
    {
        _world.MakeCurrent();
        // A very long interval keeps every frame inside it.
        _sync.syncInterval = float.MaxValue;
        _world.Step(1d / 60d);
    }

    [Benchmark(Description = "check due, two pets, nothing changed")]
    public void DueUnchanged()
    {
        _world.MakeCurrent();
        _sync.syncInterval = 0f;
        _world.Step(1d / 60d);
    }

    [Benchmark(Description = "check due, two pets, the guest jumped: report sent")]
    public void DueReported()
    {
        _world.MakeCurrent();
        _sync.syncInterval = 0f;
        _jumped = !_jumped;
        _guest.Transform.Position = _jumped ? new Vector3(0.2f, 0f, 0f) : Vector3.Zero;
        _world.Step(1d / 60d);
    }

    private sealed class AcceptingHost : IHostEndpoint
    {
        public void CallStatic(string className, string methodName, string argument)
        {
        }
    }
}
