/*
 * Drives the older host entry points of JNIToAndroidManager against a recording host. Incoming
 * calls arrive either directly on the manager or through World.PostHostCall, which takes effect at
 * the next Step; outgoing calls end up in Host.Calls. Setting Host.Fail makes the host throw,
 * which shows which entry points catch the failure and which let it out. A bridge exists only in
 * tests that add one, because some paths depend on it.
 */
using PetRoom.Engine;

namespace PetRoom.View.Tests.Room;

public sealed class LegacyEntryPointTests : IDisposable
{
    private const string HostClass = "vuv.ezazadu.vozurivoredu.JNIToAndroid";

    private readonly HostLinkWorld _link = new();
    private readonly JNIToAndroidManager _manager;

    public LegacyEntryPointTests()
    {
        _manager = _link.AddManager();
    }

    public void Dispose() => _link.Dispose();

    [Fact]
    public void A_whole_envelope_routes_as_the_bridge_entry_would_and_is_dropped_without_a_dispatcher()
    {
        var got = new List<string>();
        // The handler receives only the text of the data member, not the envelope around it, and
        // gets the same form from both entry points.
        ProtocolDispatcher.Instance!.RegisterHandler("e", got.Add);

        _manager.OnReceiveRoomJson("""{"event":"e","data":{"n":1}}""");
        _link.AddBridge().OnNativeRoomMessage("""{"event":"e","data":{"n":2}}""");
        Assert.Equal(["""{"n":1}""", """{"n":2}"""], got);

        // Immediate destruction matters: the dispatcher must be gone before the next message, and
        // no step runs in between.
        EngineObject.DestroyImmediate(ProtocolDispatcher.Instance.GameObject);
        using var cap = Log.Capture();
        _manager.OnReceiveRoomJson("""{"event":"e","data":{"n":3}}""");
        Assert.Equal(2, got.Count);
        Assert.Single(cap.Of(LogLevel.Warning), m => m.StartsWith("[JNI] ", StringComparison.Ordinal));
    }

    [Fact]
    public void A_saved_user_id_is_written_at_once_and_feeds_the_id_resolvers()
    {
        var bridge = _link.AddBridge();
        Assert.Equal("", _manager.GetLocalUserId());

        _link.World.PostHostCall("JNIToAndroidManager", "OnAndroidSaveUserId", "u-42");
        _link.Step();

        Assert.Equal("u-42", _manager.GetLocalUserId());
        // A second store opened on the same folder sees only what has reached the disk, so this
        // fails if the id is merely held in memory until a later save.
        Assert.Equal("u-42", new SettingsStore(_link.World.Settings.Folder!).GetString("UserId"));
        // A room initialisation without ids leaves the context empty.
        bridge.SetRoomContext("", "");
        // With an empty context both resolvers fall back to the saved user id, so the visitor and
        // the room owner come out the same.
        Assert.Equal(("u-42", "u-42"), (bridge.ResolveCurrentRoomUserId(), bridge.ResolveCurrentVisitorUserId()));
    }

    public static TheoryData<string, string> DirectCalls => new()
    {
        { "OnAndroidUploadFurniturePositions", "UploadFurniturePositions" },
        { "OnAndroidPullFurniturePositions", "PullFurniturePositions" },
        { "OnAndroidVisitorEnterRoom", "VisitorEnterRoom" },
    };

    [Theory]
    [MemberData(nameof(DirectCalls))]
    public void Direct_calls_pass_the_value_to_the_host_and_let_a_host_failure_escape(string entry, string hostMethod)
    {
        using var cap = Log.Capture();
        _link.World.PostHostCall("JNIToAndroidManager", entry, "u-1");
        _link.Step();
        Assert.Equal([(HostClass, hostMethod, "u-1")], _link.Host.Calls);
        Assert.Contains(cap.Of(LogLevel.Info), m => m.StartsWith("[JNI] ", StringComparison.Ordinal) && m.EndsWith("u-1", StringComparison.Ordinal));

        _link.Host.Fail = true;
        cap.Clear();
        // A delegate lets the host's exception through unchanged. MethodInfo.Invoke would wrap it
        // in a TargetInvocationException, and the exact type check below would fail.
        var call = typeof(JNIToAndroidManager).GetMethod(entry)!.CreateDelegate<Action<string>>(_manager);
        Assert.Throws<HostCallException>(() => call("u-2"));
        // The info line with the value is written only once the host call has succeeded, so a
        // failed call leaves no trace of "u-2" here.
        Assert.DoesNotContain(cap.Messages, m => m.Contains("u-2", StringComparison.Ordinal));

        // Delivered by the host, the failure ends the call and is reported by the delivery.
        _link.World.PostHostCall("JNIToAndroidManager", entry, "u-3");
        _link.Step();
        // Only the first line of the error is compared, as more text may follow it.
        Assert.Equal([$"[Engine] Host call JNIToAndroidManager.{entry} failed: host is down"], cap.Of(LogLevel.Error).Select(m => m.Split('\n')[0]));
    }

    [Theory]
    [InlineData("ALERT:hello", LogLevel.Info, "[JNI] SayAndroid alert: hello")]
    [InlineData("alert", LogLevel.Info, "[JNI] SayAndroid alert: ")]
    [InlineData("ShowUI", LogLevel.Info, "[JNI] SayAndroid command: showui")]
    [InlineData("hideui:x", LogLevel.Info, "[JNI] SayAndroid command: hideui")]
    [InlineData("a:b:c", LogLevel.Info, "[JNI] SayAndroid: unrecognised command a, argument b")]
    [InlineData("", LogLevel.Warning, "log")]
    public void SayAndroid_only_logs_its_command(string message, LogLevel level, string expected)
    {
        using var cap = Log.Capture();

        _manager.SayAndroid(message);

        // Two entries are expected in this order: the message as received, then what was made of
        // it. "a:b:c" therefore shows whole in the first and as command a, argument b in the
        // second.
        Assert.Equal([(LogLevel.Info, "[JNI] SayAndroid: " + message), (level, expected)], cap.Entries.Select(e => (e.Level, e.Message)));
        Assert.Empty(_link.Host.Calls);
    }

    [Fact]
    public void A_raw_message_goes_to_the_host_unwrapped_past_the_throttle_and_its_failure_is_caught()
    {
        var bridge = _link.AddBridge();
        _link.Host.Fail = true;
        bridge.SendUnityReady(); // the bridge now cools for three seconds
        // Capture begins after the ready message, so that message's own failure is not counted
        // among the errors below.
        using var cap = Log.Capture();

        _manager.SendMessageToAndroid("plain text");

        // The host records a call before failing it, so the last entry is the raw text even though
        // the send threw.
        Assert.Equal((HostClass, "ReceiveMessageFromUnity", "plain text"), _link.Host.Calls[^1]);
        Assert.Equal(["[JNI] SendMessageToAndroid failed: host is down"], cap.Of(LogLevel.Error));

        _link.Host.Fail = false;
        _manager.SendMessageToAndroid("again");
        // No time has passed since the ready message, so arriving now shows that the cooldown does
        // not apply to this path.
        Assert.Equal("again", _link.Host.Calls[^1].Arg);
    }

    [Fact]
    public void A_room_event_is_passed_on_as_the_given_envelope_and_needs_the_bridge()
    {
        using var cap = Log.Capture();
        _manager.SendRoomEvent("room.visit.enter", """{"event":"x","data":{}}""");
        Assert.Empty(_link.Host.Calls);
        Assert.Single(cap.Of(LogLevel.Warning), m => m.StartsWith("[JNI] SendRoomEvent room.visit.enter", StringComparison.Ordinal));

        _link.AddBridge();
        _manager.SendRoomEvent("room.visit.enter", """{"event":"x","data":{}}""");
        // The envelope's own event "x" reaches the host untouched; the name passed as first
        // argument appears only in the log.
        Assert.Equal([(HostClass, "ReceiveMessageFromUnity", """{"event":"x","data":{}}""")], _link.Host.Calls);
        Assert.Contains("[JNI] SendRoomEvent: room.visit.enter", cap.Messages);
    }
}
