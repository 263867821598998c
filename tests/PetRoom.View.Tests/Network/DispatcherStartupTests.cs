/*
 * Checks how host messages reach event handlers around the dispatcher's first frame. The tests
 * post JSON envelopes by the bridge's object and method name, step the world, and read what the
 * handlers or a recording host received. One test works with a bare bridge and dispatcher, one
 * calls Dispatch directly with no frame at all, and one runs the room scene and follows a
 * room.init through to its reply. The order of posting and stepping is the point of the tests, so
 * moving a Step changes what they prove.
 */
using System.Text.Json;
using PetRoom.Engine;
using PetRoom.Testing;

namespace PetRoom.View.Tests.Network;

// Host calls delivered on a dispatcher's first frame come before its start-up registrations: they wait for them.
public sealed class DispatcherStartupTests
{
    /// <summary>Registers a handler for "e" at its own Start, as the dispatcher registers the manager's events.</summary>
    private sealed class StartRegistrar : Behaviour
    {
        /// <summary>
        /// Holds the data text of each envelope, such as {"n":1}, because that is what the
        /// dispatcher hands to a handler.
        /// </summary>
        public List<string> Got { get; } = [];

        /// <summary>
        /// The lookup result is used without a null check, so a dispatcher must be in the world
        /// before this Start runs.
        /// </summary>
        protected override void Start() => World.GetSingleton<ProtocolDispatcher>()!.RegisterHandler("e", Got.Add);
    }

    private static void Post(World world, string json)
        => world.PostHostCall(AndroidRoomBridge.ObjectName, nameof(AndroidRoomBridge.OnNativeRoomMessage), json);

    private static string? EventOf(string envelope)
    {
        // GetString returns its own string, so the result outlives the disposed document. An
        // envelope without an "event" key makes GetProperty throw.
        using var doc = JsonDocument.Parse(envelope);
        return doc.RootElement.GetProperty("event").GetString();
    }

    [Fact]
    public void Host_calls_of_the_first_frame_reach_handlers_registered_at_start_once_and_in_order()
    {
        using var link = new HostLinkWorld();
        var world = link.World;
        new GameObject("Bridge", world).AddComponent<AndroidRoomBridge>();
        new GameObject(nameof(ProtocolDispatcher), world).AddComponent<ProtocolDispatcher>();
        var registrar = new GameObject("Registrar", world).AddComponent<StartRegistrar>();
        // Both calls are posted before any Step, when no handler for "e" exists yet. The exact
        // list below fails if one is lost, repeated or swapped.
        Post(world, """{"event":"e","data":{"n":1}}""");
        Post(world, """{"event":"e","data":{"n":2}}""");

        link.Step();
        Assert.Equal(["""{"n":1}""", """{"n":2}"""], registrar.Got);

        // Comparing the whole list again also shows that the two earlier messages are not replayed
        // in a later frame.
        Post(world, """{"event":"e","data":{"n":3}}""");
        link.Step();
        Assert.Equal(["""{"n":1}""", """{"n":2}""", """{"n":3}"""], registrar.Got);
    }

    [Fact]
    public void A_dispatch_between_frames_is_not_held()
    {
        using var link = new HostLinkWorld();
        var dispatcher = new GameObject(nameof(ProtocolDispatcher), link.World).AddComponent<ProtocolDispatcher>();
        var got = new List<string>();
        dispatcher.RegisterHandler("e", got.Add);

        // No frame is stepped here, so the handler must have run inside Dispatch itself.
        dispatcher.Dispatch("""{"event":"e","data":{"n":1}}""");

        Assert.Equal(["""{"n":1}"""], got);
    }

    [Fact]
    public void In_the_room_scene_a_room_init_sent_before_the_first_frame_is_answered_once_after_unity_ready()
    {
        using var room = new RoomWorld();
        var host = new RecordingHost();
        room.World.Host.Endpoint = host;
        using var cap = Log.Capture();
        Post(room.World, """{"event":"room.init","data":{"roomUserId":"u1","currentUserId":"u1","epoch":4,"actors":[{"actorUserId":"u1","petId":"tiger"}]}}""");
        Post(room.World, """{"event":"room.error","data":{"code":7}}""");

        room.Step();
        Post(room.World, """{"event":"room.error","data":{"code":8}}""");
        room.Step();

        var sent = host.Args.Select(EventOf).ToList();
        // The failure event passes the filter too, so a failed init would show up as an extra or
        // wrong entry; unrelated events are ignored.
        Assert.Equal(["unity.ready", "room.init.success"], sent.Where(e => e is "unity.ready" or "room.init.success" or "room.init.failed"));
        Assert.Equal(("u1:u1", 4), (ChatSessionManager.Instance!.ActiveSessionKey, ChatSessionManager.Instance.CurrentEpoch));
        // Code 7 was posted before the first frame and code 8 after it, so one log line for each
        // shows that both routes deliver once.
        Assert.Equal(["""[JNI] OnRoomError: {"code":7}""", """[JNI] OnRoomError: {"code":8}"""],
            cap.Messages.Where(m => m.StartsWith("[JNI] OnRoomError", StringComparison.Ordinal)));
        Assert.DoesNotContain(cap.Of(LogLevel.Warning), m => m.StartsWith("[Dispatcher] 未注册处理器", StringComparison.Ordinal));
    }
}
