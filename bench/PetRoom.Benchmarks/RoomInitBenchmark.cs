using PetRoom.Desktop;
using PetRoom.Engine;
using PetRoom.View;

namespace PetRoom.Benchmarks;

/// <summary>
/// One own-room "room.init" in the packaged room, from the host call's delivery to the "room.init.success" answer.
/// The navigation update's half-second delay is set to zero, so what is measured is the work, not the waiting;
/// frames step on a manual clock.
/// </summary>
public abstract class RoomInitBenchmark : WorldBenchmark
{
    private World _world = null!;
    private AnswerHost _host = null!;

    /// <summary>The envelope each measured call posts.</summary>
    protected string Envelope { get; set; } = null!;

    protected World World => _world;

    protected override World? OwnedWorld => _world;

    /// <summary>Posts <see cref="Envelope"/> and steps frames until the view answers; returns the frames it took.</summary>
    protected int RoomInit()
    {
        _world.MakeCurrent();
        _host.Answered = false;
        _world.PostHostCall(AndroidRoomBridge.ObjectName, nameof(AndroidRoomBridge.OnNativeRoomMessage), Envelope);
        var frames = 0;
        while (!_host.Answered && frames++ < 10_000) _world.Step(1d / 60d);
        if (_host.Failed) throw new InvalidOperationException("room.init failed");
        return frames;
    }

    /// <summary>Loads the room and answers a first, empty room.init (which also dresses the pet and fades the loading overlay).</summary>
    protected void Open()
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
        Envelope = """{"event":"room.init","data":{"roomUserId":"u1","currentUserId":"u1","actors":[{"actorUserId":"u1","petId":"default_b"}]}}""";
        RoomInit();
        _world.StepFrames(60, 1d / 60d);
    }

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
