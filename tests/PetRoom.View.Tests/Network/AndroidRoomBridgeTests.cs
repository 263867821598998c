/*
 * Checks the bridge between the room and its Android host in both directions, using a
 * HostLinkWorld whose fake host records what it is sent and can be told to fail. Outgoing tests
 * cover the throttle after failures, the user ids and the message ids; incoming ones post a host
 * call and step the world to have it delivered. At takes absolute times on the world's clock, so a
 * test must call it with rising values.
 */
using System.Text.Json;
using System.Text.RegularExpressions;
using PetRoom.Engine;

namespace PetRoom.View.Tests.Network;

public sealed class AndroidRoomBridgeTests : IDisposable
{
    /// <summary>
    /// The bridge's fixed text followed by the message of the exception raised by the failing host.
    /// </summary>
    private const string FailureLog = "[Bridge] JNI send failed. Retry throttled. host is down";

    private readonly HostLinkWorld _link = new();
    private readonly AndroidRoomBridge _bridge;

    public AndroidRoomBridgeTests()
    {
        _bridge = _link.AddBridge("Some Scene Name");
    }

    public void Dispose() => _link.Dispose();

    /// <summary>Moves the real-time clock to <paramref name="seconds"/> since the world began.</summary>
    private void At(double seconds) => _link.Clock.Advance(seconds - Time.RealtimeSinceStartupAsDouble);

    /// <summary>
    /// Two independent windows are at work: cooling lasts 3 s from the latest failed attempt, and
    /// the log stays quiet for 10 s from the latest logged failure. The failure at 3.5 therefore
    /// extends the cooling to 6.5 but leaves the log window ending at 10.
    /// </summary>
    [Fact]
    public void After_a_failure_sends_cool_for_three_seconds_and_failures_are_logged_once_per_ten()
    {
        var host = _link.Host;
        host.Fail = true;
        using var cap = Log.Capture();

        _bridge.SendJsonToAndroid("a"); // t = 0: the first failure is always logged
        At(1.0);
        _bridge.SendJsonToAndroid("b"); // cooling: not attempted, not logged
        At(3.5);
        _bridge.SendJsonToAndroid("c"); // attempted; fails again inside the log window
        At(4.5);
        _bridge.SendJsonToAndroid("d"); // cooling again until 6.5
        // The fake host records a text before it fails, so Args lists attempts, not successes;
        // texts missing from it were held back by the throttle.
        Assert.Equal(["a", "c"], host.Args);
        Assert.Equal([FailureLog], cap.Of(LogLevel.Error));

        At(11.0);
        _bridge.SendJsonToAndroid("e"); // 11 s after the logged failure: logged again
        Assert.Equal(["a", "c", "e"], host.Args);
        Assert.Equal([FailureLog, FailureLog], cap.Of(LogLevel.Error));

        host.Fail = false;
        // The failure at 11.0 cools until 14.0. Just before that the send is held back, and at
        // exactly 14.0 it goes through, so the end of the window is open.
        At(13.9);
        _bridge.SendJsonToAndroid("f"); // still cooling
        At(14.0);
        _bridge.SendJsonToAndroid("g"); // open again, succeeds and resets
        _bridge.SendJsonToAndroid("h");
        Assert.Equal(["a", "c", "e", "g", "h"], host.Args);

        host.Fail = true;
        _bridge.SendJsonToAndroid("i"); // attempted at once after a success; within the log window
        Assert.Equal(["a", "c", "e", "g", "h", "i"], host.Args);
        // The last failure comes at 14.0, only 3 s after the one logged at 11.0. The success in
        // between ended the cooling but not the log window.
        Assert.Equal(2, cap.Of(LogLevel.Error).Count());
    }

    [Fact]
    public void A_host_that_connects_while_the_channel_cools_hears_the_next_send_at_once()
    {
        var host = _link.Host;
        host.Fail = true;
        using var cap = Log.Capture();
        _bridge.SendJsonToAndroid("a"); // no host yet: the channel cools until 3 s

        host.Fail = false;
        // The arrival of a host lifts the cooling, which would otherwise hold back everything
        // until 3 s.
        _link.World.Host.NotifyArrived();
        At(0.5);
        _bridge.SendJsonToAndroid("b"); // the new host gets it, though the cooling has not run out
        _bridge.SendJsonToAndroid("c");

        host.Fail = true;
        At(1.0);
        // Fails at 1.0 and cools until 4.0, so "e" at 2.0 is never attempted: an arrival lifts the
        // cooling once, not for good.
        _bridge.SendJsonToAndroid("d"); // the same host failing: cools as before
        At(2.0);
        _bridge.SendJsonToAndroid("e");
        Assert.Equal(["a", "b", "c", "d"], host.Args);
    }

    [Fact]
    public void With_no_host_attached_sending_fails_like_a_missing_host_class()
    {
        // With no endpoint the failure takes the same logged path as a failing host instead of
        // throwing at the caller.
        _link.World.Host.Endpoint = null;
        using var cap = Log.Capture();

        _bridge.SendUnityReady();

        var error = Assert.Single(cap.Of(LogLevel.Error));
        Assert.StartsWith("[Bridge] JNI send failed. Retry throttled. ", error, StringComparison.Ordinal);
        Assert.Contains("vuv.ezazadu.vozurivoredu.JNIToAndroid", error, StringComparison.Ordinal);
    }

    [Fact]
    public void Resolvers_prefer_the_room_context_then_fall_back_to_the_stored_user_id()
    {
        // With neither a context nor a stored id, both resolvers give an empty string, not null.
        Assert.Equal("", _bridge.ResolveCurrentRoomUserId());
        Assert.Equal("", _bridge.ResolveCurrentVisitorUserId());

        Settings.SetString("UserId", "stored");
        _bridge.SetRoomContext("owner", "viewer");
        Assert.Equal(("owner", "viewer"), (_bridge.ResolveCurrentRoomUserId(), _bridge.ResolveCurrentVisitorUserId()));

        // Null ids are stored as empty strings, and empty counts as unset, so the resolvers turn
        // to the stored id.
        _bridge.SetRoomContext(null, null);
        Assert.Equal(("", ""), (_bridge.CurrentRoomUserId, _bridge.CurrentUserId));
        Assert.Equal(("stored", "stored"), (_bridge.ResolveCurrentRoomUserId(), _bridge.ResolveCurrentVisitorUserId()));
    }

    [Fact]
    public void The_throttle_and_the_resolvers_read_the_bridges_own_world_whichever_world_is_current()
    {
        var pet = new GameObject("Pet", _link.World) { Tag = RoomTags.Player };
        pet.AddComponent<View.Player>();
        new GameObject(nameof(MyPlayerManager), _link.World).AddComponent<MyPlayerManager>();
        // Stepped before the id is read, so that the pet and the manager have started up.
        _link.Step();
        var localPetId = pet.GetComponent<View.Player>()!.PetId;
        _link.Host.Fail = true;
        _bridge.SendJsonToAndroid("a");

        // The second world advances 600 / 60 = 10 s, well past the 3 s of cooling. If the bridge
        // read that clock, "b" would be attempted and show up in Args.
        using var other = Testing.TestWorld.Create();
        other.StepFrames(600, 1d / 60d);
        _bridge.SendJsonToAndroid("b"); // ten seconds on the other world's clock, still cooling on the bridge's

        Assert.Equal(["a"], _link.Host.Args);
        // No context or stored id is set here, so the id comes from the local pet in the bridge's
        // own world.
        Assert.Equal(localPetId, _bridge.ResolveCurrentRoomUserId());
    }

    [Fact]
    public void A_human_message_without_ids_resolves_the_room_and_gets_a_fresh_32_digit_id()
    {
        // The room id is empty both here and in the call, so it falls through to the stored one,
        // while the visitor id is taken from the context.
        Settings.SetString("UserId", "stored");
        _bridge.SetRoomContext("", "viewer");
        using var cap = Log.Capture();

        _bridge.SendHumanMessage("", "hi", "text", "");
        _bridge.SendHumanMessage("", "hi", "text", "");

        var data = _link.Host.Args.Select(a => JsonDocument.Parse(a).RootElement.GetProperty("data")).ToList();
        var ids = data.Select(d => d.GetProperty("clientMessageId").GetString()!).ToList();
        Assert.All(ids, id => Assert.Matches(new Regex("^[0-9a-f]{32}$"), id));
        // Two sends with the same content still need different ids, so the id cannot be derived
        // from the text.
        Assert.NotEqual(ids[0], ids[1]);
        Assert.Equal("stored", data[0].GetProperty("roomUserId").GetString());
        Assert.Equal("viewer", data[0].GetProperty("visitorUserId").GetString());
        Assert.Equal(
            "[Bridge] Send human message: roomUserId=stored, visitorUserId=viewer, modality=text, clientMessageId=" + ids[0],
            cap.Messages.First());
    }

    [Fact]
    public void A_host_message_without_a_dispatcher_is_lost_and_the_next_one_after_it_comes_up_is_routed()
    {
        var got = new List<string>();
        using var cap = Log.Capture();

        // The call is only queued here and reaches the bridge during the step. Without a
        // dispatcher the message is dropped, not kept, which is why n = 1 is absent from the final
        // list.
        _link.World.PostHostCall("AndroidRoomBridge", "OnNativeRoomMessage", """{"event":"e","data":{"n":1}}""");
        _link.Step();
        Assert.Equal(["[Bridge] ProtocolDispatcher 未就绪，消息丢失！"], cap.Of(LogLevel.Error));

        _link.AddDispatcher().RegisterHandler("e", got.Add);
        _link.World.PostHostCall("AndroidRoomBridge", "OnNativeRoomMessage", """{"event":"e","data":{"n":2}}""");
        _link.Step();
        Assert.Equal(["""{"n":2}"""], got);
    }

    [Fact]
    public void The_bridge_takes_the_host_address_and_a_second_one_removes_itself()
    {
        // It was created as "Some Scene Name" and renames itself, because host calls find their
        // target by object name.
        Assert.Equal("AndroidRoomBridge", _bridge.GameObject.Name);
        Assert.Same(_bridge, AndroidRoomBridge.Instance);

        var second = _link.AddBridge("Another");
        _link.Step();

        Assert.True(second.IsDestroyed);
        Assert.Same(_bridge, AndroidRoomBridge.Instance);
        // The bridge must outlive the unloading of a scene, or the host would lose its target.
        _link.World.UnloadSceneObjects();
        Assert.False(_bridge.IsDestroyed);
    }
}
