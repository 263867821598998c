/*
 * Checks which helper singletons the host manager creates when it comes up, and in what order, by
 * reading its log lines. Captures are opened before the manager or the room is made, because the
 * lines are written during creation. The tests also cover a helper that exists beforehand, a
 * second manager, and the manager's survival when scene objects are unloaded.
 */
using PetRoom.Engine;
using PetRoom.Testing;

namespace PetRoom.View.Tests.Room;

public sealed class StartupSingletonTests : IDisposable
{
    private const string AutoCreated = "[JNI] Auto-created: ";

    // The order the manager brings them up in.
    private static readonly string[] StartupOrder = ["ProtocolDispatcher", "ChatSessionManager", "AudioChunkBuffer", "PlaybackQueue", "PlayerPositionSync"];

    private readonly HostLinkWorld _link = new();

    public void Dispose() => _link.Dispose();

    /// <summary>
    /// Keeps log order and cuts the prefix off, so "[JNI] Auto-created: PlaybackQueue" becomes
    /// "PlaybackQueue".
    /// </summary>
    private static List<string> AutoCreatedNames(LogCapture cap)
        => [.. cap.Messages.Where(m => m.StartsWith(AutoCreated, StringComparison.Ordinal)).Select(m => m[AutoCreated.Length..])];

    [Fact]
    public void The_manager_creates_the_missing_singletons_at_creation_in_order_each_on_its_own_object()
    {
        using var cap = Log.Capture();

        var manager = _link.AddManager();

        Assert.Same(manager, JNIToAndroidManager.Instance);
        // No step has run, so all five must have been created while the manager was being added.
        var created = AutoCreatedNames(cap);
        Assert.Equal(StartupOrder, created);
        foreach (var name in created) Assert.NotNull(GameObject.Find(name));
        // The dispatcher is up (its creation step ran) before its auto-created line.
        var messages = cap.Messages.ToList();
        Assert.True(messages.IndexOf("[Dispatcher] ProtocolDispatcher 初始化完成") < messages.IndexOf(AutoCreated + "ProtocolDispatcher"));
        Assert.Equal("ProtocolDispatcher", ProtocolDispatcher.Instance!.GameObject.Name);
    }

    [Fact]
    public void In_the_room_scene_the_position_sync_is_up_after_start_up_as_the_last_component_made()
    {
        // The capture comes before the room, as building the scene already logs. Disposal runs in
        // reverse, so the room goes first.
        using var cap = Log.Capture();
        using var room = new RoomWorld();
        room.Step();

        Assert.Equal("PlayerPositionSync", AutoCreatedNames(cap).Last());
        var sync = room.World.GetSingleton<PlayerPositionSync>();
        Assert.NotNull(sync);
        Assert.Equal("PlayerPositionSync", sync.GameObject.Name);
        Assert.Contains("[PositionSync] 初始化完成, 同步间隔=0.15s", cap.Of(LogLevel.Debug));
    }

    [Fact]
    public void An_existing_dispatcher_is_kept_and_a_second_manager_creates_nothing()
    {
        // The dispatcher must exist before the manager is added; the manager then adopts it and
        // logs no creation line for it.
        var dispatcher = _link.AddDispatcher();
        using var cap = Log.Capture();

        var manager = _link.AddManager();
        var second = _link.AddManager();
        _link.Step();

        Assert.DoesNotContain("ProtocolDispatcher", AutoCreatedNames(cap));
        Assert.Same(dispatcher, ProtocolDispatcher.Instance);
        Assert.True(second.IsDestroyed);
        Assert.Same(manager, JNIToAndroidManager.Instance);
        // Unloading scene objects must spare the manager, which has to outlive a change of scene.
        _link.World.UnloadSceneObjects();
        Assert.False(manager.IsDestroyed);
    }
}
