using PetRoom.Engine;

namespace PetRoom.View.Tests.Room;

public sealed class HostEventRoutingTests : IDisposable
{
    private const string RegisteredPrefix = "[Dispatcher] 注册处理器: ";

    private readonly HostLinkWorld _link = new();

    public void Dispose() => _link.Dispose();

    // Event name and the manager operation it reaches, in registration order.
    private static readonly (string Event, string Operation)[] ManagerEvents =
    [
        ("furniture.generate", "OnFurnitureGenerate"),
        ("furniture.place", "OnFurniturePlace"),
        ("room.furniture.place", "OnFurniturePlace"),
        ("room.init", "OnRoomInit"),
        ("room.leave", "OnRoomLeave"),
        ("decorate.enter", "OnDecorateEnter"),
        ("decorate.exit", "OnDecorateExit"),
        ("room.positions.sync", "OnPositionsSync"),
        ("room.furniture.updated", "OnFurnitureUpdated"),
        ("room.decorate.save.request", "OnDecorateSaveRequest"),
        ("room.furniture.save.result", "OnFurnitureSaveResult"),
        ("room.decorate.cancel", "OnDecorateCancel"),
        ("room.decorate.locked", "OnDecorateLocked"),
        ("room.error", "OnRoomError"),
        ("room.furniture.catalog.request", "OnFurnitureCatalogRequest"),
        ("room.pet.switch", "OnPetSwitch"),
    ];

    public static TheoryData<string, string> ManagerEventRows()
    {
        var rows = new TheoryData<string, string>();
        foreach (var (e, op) in ManagerEvents) rows.Add(e, op);
        return rows;
    }

    [Fact]
    public void On_its_first_frame_the_dispatcher_registers_the_sixteen_manager_events_in_order()
    {
        _link.AddManager();
        var dispatcher = ProtocolDispatcher.Instance!;
        // A chat component registering at creation comes before the sixteen and counts in the total, like the
        // chat session manager's "room.init" and "room.ai.chat.epoch.updated" and the audio intake's and the playback queue's events.
        dispatcher.RegisterHandler("room.ai.chat.audio.chunk", _ => { });
        dispatcher.RegisterHandler("room.init", _ => { });
        using var cap = Log.Capture();

        _link.Step();

        var registered = cap.Messages.Where(m => m.StartsWith(RegisteredPrefix, StringComparison.Ordinal)).Select(m => m[RegisteredPrefix.Length..]);
        Assert.Equal(ManagerEvents.Select(r => r.Event), registered);
        Assert.Contains("[Dispatcher] 已注册 23 个 Android→Unity 事件处理器", cap.Messages);

        cap.Clear();
        _link.Step();
        Assert.DoesNotContain(cap.Messages, m => m.StartsWith(RegisteredPrefix, StringComparison.Ordinal));
    }

    [Theory]
    [MemberData(nameof(ManagerEventRows))]
    public void Each_manager_event_reaches_its_operation(string eventName, string operation)
    {
        _link.AddManager();
        _link.Step();
        using var cap = Log.Capture();

        ProtocolDispatcher.Instance!.Dispatch("{\"event\":\"" + eventName + "\",\"data\":{\"k\":\"v\"}}");

        // Every operation first says it was reached: it logs its data.
        // The chat session manager's "room.init" handler runs before the manager's and logs under its own tag.
        var expected = operation switch
        {
            "OnRoomError" => (LogLevel.Info, """[JNI] OnRoomError: {"k":"v"}"""),
            "OnPositionsSync" => (LogLevel.Debug, "[JNI] OnPositionsSync: no actors"),
            // The whole "room.init" text is detail; its summary line follows at info.
            "OnRoomInit" => (LogLevel.Debug, """[JNI] OnRoomInit: {"k":"v"}"""),
            _ => (LogLevel.Info, $$"""[JNI] {{operation}}: {"k":"v"}"""),
        };
        Assert.Equal(expected, cap.Entries.Where(e => e.Message.StartsWith("[JNI]", StringComparison.Ordinal)).Select(e => (e.Level, e.Message)).First());
    }

    [Fact]
    public void Without_the_manager_on_the_first_frame_the_events_stay_unrouted_for_good()
    {
        var dispatcher = _link.AddDispatcher();
        using var cap = Log.Capture();

        _link.Step();
        _link.AddManager();
        _link.Step();
        dispatcher.Dispatch("""{"event":"room.error","data":{}}""");

        Assert.Equal(["[Dispatcher] JNIToAndroidManager.Instance 为空，无法注册事件处理器！"], cap.Of(LogLevel.Error));
        Assert.Contains("[Dispatcher] 未注册处理器: room.error", cap.Of(LogLevel.Warning));
    }
}
