using System.Globalization;
using System.Text;
using BenchmarkDotNet.Attributes;
using PetRoom.Desktop;
using PetRoom.Engine;
using PetRoom.View;

namespace PetRoom.Benchmarks;

/// <summary>
/// One own-room "room.init" in the packaged room, from the host call's delivery to the "room.init.success" answer:
/// 200 host furniture items with the packaged templates (the room-building grid), and the demo host's room (the
/// catalogue's in-scene pieces). The navigation update's half-second delay is set to zero, so what is measured is
/// the work, not the waiting; frames step on a manual clock.
/// </summary>
[MemoryDiagnoser]
public class RoomInitBenchmarks : WorldBenchmark
{
    private static readonly string[] Templates =
    [
        "Living/Sofa", "Living/Chair", "Living/RoundTable", "Living/TVStand", "Bedroom/Bed", "Bedroom/BedsideCabinet",
        "Bedroom/Bookshelf", "Decor/BigLeafPlant", "Decor/FloorLamp",
    ];

    private World _world = null!;
    private AnswerHost _host = null!;
    private string _envelope = null!;

    [GlobalSetup(Target = nameof(RoomInit200))]
    public void Setup200()
    {
        Open();
        var items = new StringBuilder();
        for (var i = 0; i < 200; i++)
        {
            var template = Templates[i % Templates.Length];
            if (i > 0) items.Append(',');
            var type = template[(template.IndexOf('/', StringComparison.Ordinal) + 1)..];
            var x = (-2.5f + (i % 10 * 0.55f)).ToString(CultureInfo.InvariantCulture);
            var z = (-2.5f + (i / 10 % 10 * 0.55f)).ToString(CultureInfo.InvariantCulture);
            items.Append("{\"furnitureId\":\"piece_").Append(i).Append("\",\"typeName\":\"").Append(type)
                .Append("\",\"prefabPath\":\"Prefabs/Furniture/").Append(template)
                .Append("\",\"position\":{\"x\":").Append(x).Append(",\"y\":0,\"z\":").Append(z).Append("}}");
        }
        _envelope = "{\"event\":\"room.init\",\"data\":{\"roomUserId\":\"u1\",\"currentUserId\":\"u1\",\"mode\":\"owner\",\"furnitureList\":["
            + items + "],\"actors\":[{\"actorUserId\":\"u1\",\"petId\":\"default_b\",\"petName\":\"bench\"}]}}";
    }

    [GlobalSetup(Target = nameof(DemoRoomInit))]
    public void SetupDemo()
    {
        Open();
        _envelope = DemoHost.BuildRoomInitEnvelope(_world.Assets.Load<TextAsset>(DemoHost.CatalogPath)?.Text, out _);
    }

    [Benchmark(Description = "room.init with 200 pieces, to room.init.success")]
    public int RoomInit200() => RoomInit();

    [Benchmark(Description = "demo host room.init (catalogue pieces), to room.init.success")]
    public int DemoRoomInit() => RoomInit();

    private int RoomInit()
    {
        _world.MakeCurrent();
        _host.Answered = false;
        _world.PostHostCall(AndroidRoomBridge.ObjectName, nameof(AndroidRoomBridge.OnNativeRoomMessage), _envelope);
        var frames = 0;
        while (!_host.Answered && frames++ < 10_000) _world.Step(1d / 60d);
        if (_host.Failed) throw new InvalidOperationException("room.init failed");
        return frames;
    }

    private void Open()
    {
        Log.MinimumLevel = LogLevel.Error;
        ComponentRegistry.Register(typeof(AndroidRoomBridge).Assembly);
        _world = new World(new ManualClock());
        _host = new AnswerHost();
        _world.Host.Endpoint = _host;
        if (!SceneLoader.Load(_world, "Scenes/Room")) throw new InvalidOperationException("the room scene did not load");
        _world.Step(1d / 60d);
        var room = RoomManager.Instance ?? throw new InvalidOperationException("the room has no RoomManager");
        room.navMeshUpdateDelay = 0f;
        // The first room.init also dresses the pet and fades the loading overlay; measure the steady case.
        AnswerFirstRoomInit();
    }

    private void AnswerFirstRoomInit()
    {
        _envelope = """{"event":"room.init","data":{"roomUserId":"u1","currentUserId":"u1","actors":[{"actorUserId":"u1","petId":"default_b"}]}}""";
        RoomInit();
        _world.StepFrames(60, 1d / 60d);
    }

    protected override World? OwnedWorld => _world;

    /// <summary>Hears the view's answers; the success or failure of room.init ends a measured call.</summary>
    private sealed class AnswerHost : IHostEndpoint
    {
        public bool Answered;
        public bool Failed;

        public void CallStatic(string className, string methodName, string argument)
        {
            if (argument.Contains("\"room.init.success\"", StringComparison.Ordinal)) Answered = true;
            else if (argument.Contains("\"room.init.failed\"", StringComparison.Ordinal)) Answered = Failed = true;
        }
    }
}
