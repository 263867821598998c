/*
 * Brings up the room scene and follows error events from the host through the bridge and the
 * dispatcher link to the manager's log. Host calls are posted by object and method name and take
 * effect when the world is stepped, so the tests step once to start the scene and again after
 * posting. A scene reload then checks that the link's components stay the same single objects.
 */
using PetRoom.Engine;
using PetRoom.Testing;

namespace PetRoom.View.Tests.Room;

// The host link as the packaged room scene brings it up.
public sealed class RoomSceneHostLinkTests
{
    [Fact]
    public void In_the_room_scene_a_host_error_event_travels_from_the_bridge_to_the_manager()
    {
        using var room = new RoomWorld();
        using var cap = Log.Capture();
        room.Step();

        // The data member must reach the log as the same JSON text, {"code":7}, without the event
        // wrapper around it.
        room.World.PostHostCall("AndroidRoomBridge", "OnNativeRoomMessage", """{"event":"room.error","data":{"code":7}}""");
        room.Step();

        Assert.Contains("""[JNI] OnRoomError: {"code":7}""", cap.Of(LogLevel.Info));
        Assert.NotNull(AndroidRoomBridge.Instance);
        Assert.NotNull(JNIToAndroidManager.Instance);
        Assert.Equal("ProtocolDispatcher", ProtocolDispatcher.Instance!.GameObject.Name);
    }

    [Fact]
    public void A_huge_host_error_is_logged_cut_with_its_length_and_a_direct_call_reads_the_same()
    {
        using var room = new RoomWorld();
        using var cap = Log.Capture();
        room.Step();
        // The text is 100,013 characters long: 11 before the run of x, 100,000 in it and 2 after
        // it. The log line must give that full length, not the length of the cut part.
        var data = "{\"detail\":\"" + new string('x', 100_000) + "\"}";

        room.World.PostHostCall("AndroidRoomBridge", "OnNativeRoomMessage", "{\"event\":\"room.error\",\"data\":" + data + "}");
        room.Step();
        // This call skips the bridge, so the cut is shown to be the manager's own and both routes
        // give one identical line.
        JNIToAndroidManager.Instance!.OnRoomError(data);

        var expected = "[JNI] OnRoomError: " + data[..JNIToAndroidManager.LoggedRoomErrorLength] + $"… ({data.Length} characters)";
        Assert.Equal([expected, expected], cap.Of(LogLevel.Info).Where(m => m.StartsWith("[JNI] OnRoomError", StringComparison.Ordinal)));
    }

    [Fact]
    public void Reloading_the_room_scene_keeps_one_each_of_the_host_link_components()
    {
        using var room = new RoomWorld();
        room.Step();
        var bridge = AndroidRoomBridge.Instance;
        var manager = JNIToAndroidManager.Instance;
        var dispatcher = ProtocolDispatcher.Instance;
        Assert.All(new object?[] { bridge, manager, dispatcher }, Assert.NotNull);

        // The scene is loaded again into the same world while the first set is alive. The
        // instances must remain the earlier objects, and the searches below rule out extra copies
        // left beside them.
        Assert.True(SceneLoader.Load(room.World, "Scenes/Room"));
        room.Step();

        Assert.Same(bridge, AndroidRoomBridge.Instance);
        Assert.Same(manager, JNIToAndroidManager.Instance);
        Assert.Same(dispatcher, ProtocolDispatcher.Instance);
        Assert.Single(EngineObject.FindObjectsOfType<AndroidRoomBridge>());
        Assert.Single(EngineObject.FindObjectsOfType<JNIToAndroidManager>());
        Assert.Single(EngineObject.FindObjectsOfType<ProtocolDispatcher>());
    }
}
