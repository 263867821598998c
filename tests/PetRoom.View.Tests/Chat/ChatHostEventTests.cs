/*
 * Drives a ChatSessionManager with host messages and checks the session key, the epoch and the
 * exact log lines it leaves. The order in which a test adds the dispatcher and the manager decides
 * the path: dispatcher first means the handlers are registered at creation, manager first leaves
 * it to a single delayed retry. Stepping the link world moves the clock that the retry waits on.
 * Send needs a live ProtocolDispatcher.Instance, so a test that uses it must bring one up first.
 */
using PetRoom.Engine;

namespace PetRoom.View.Tests.Chat;

// The manager's own host events and how it gets them from the dispatcher.
public sealed class ChatHostEventTests : IDisposable
{
    private readonly HostLinkWorld _link = new();

    public void Dispose() => _link.Dispose();

    private static ChatSessionManager AddChat() => new GameObject(nameof(ChatSessionManager)).AddComponent<ChatSessionManager>();

    /// <summary>
    /// The data goes in unquoted, so it must itself be a complete JSON value.
    /// </summary>
    private static void Send(string eventName, string data)
        => ProtocolDispatcher.Instance!.Dispatch("{\"event\":\"" + eventName + "\",\"data\":" + data + "}");

    [Fact]
    public void With_a_dispatcher_up_it_registers_its_two_events_at_creation()
    {
        _link.AddDispatcher();
        // Capture starts once the dispatcher is up, because the assertion compares the whole
        // message list.
        using var cap = Log.Capture();

        AddChat();

        Assert.Equal(["[Dispatcher] 注册处理器: room.init", "[Dispatcher] 注册处理器: room.ai.chat.epoch.updated", "[ChatSession] 初始化完成"], cap.Messages);
    }

    /// <summary>
    /// The second half of the key is the visitor if given, else the current user, else the room
    /// owner; empty and null both count as not given. A missing epoch reads as 0, and a negative
    /// one is taken as it is.
    /// </summary>
    [Theory]
    [InlineData("""{"roomUserId":"u1","currentUserId":"c1","visitorUserId":"v1","epoch":4}""", "u1:v1", 4)]
    [InlineData("""{"roomUserId":"u1","currentUserId":"c1","epoch":2}""", "u1:c1", 2)]
    [InlineData("""{"roomUserId":"u1","currentUserId":"","visitorUserId":""}""", "u1:u1", 0)]
    [InlineData("""{"roomUserId":"u1","visitorUserId":null,"epoch":-3}""", "u1:u1", -3)]
    public void Room_init_opens_the_session_of_the_owner_and_the_talking_user_at_the_events_epoch(string data, string key, int epoch)
    {
        _link.AddDispatcher();
        var chat = AddChat();

        Send("room.init", data);

        Assert.Equal(key, chat.ActiveSessionKey);
        Assert.Equal(epoch, chat.CurrentEpoch);
    }

    [Fact]
    public void Epoch_updated_raises_the_active_session_whatever_users_it_names_and_never_lowers_it()
    {
        _link.AddDispatcher();
        var chat = AddChat();
        chat.InitializeSession("u1", "v1", 2);

        // The ids match neither half of u1:v1, yet 6 is above 2, so the active session rises to 6.
        Send("room.ai.chat.epoch.updated", """{"roomUserId":"other","visitorUserId":"someone","epoch":6}""");
        Assert.Equal(6, chat.CurrentEpoch);

        using var cap = Log.Capture();
        Send("room.ai.chat.epoch.updated", """{"epoch":5}""");
        Assert.Equal(6, chat.CurrentEpoch);
        Assert.Equal(["[ChatSession] 丢弃旧epoch: 5 < 6"], cap.Of(LogLevel.Warning));
    }

    [Theory]
    [InlineData("room.init", "[ChatSession] 解析 room.init 失败: ")]
    [InlineData("room.ai.chat.epoch.updated", "[ChatSession] 解析 epoch.updated 失败: ")]
    public void Unreadable_data_is_logged_and_changes_nothing(string eventName, string prefix)
    {
        // No dispatcher is added: the handlers are called directly, so the error must be logged by
        // the manager itself and no exception may leave it.
        var chat = AddChat();
        chat.InitializeSession("u1", "v1", 2);
        using var cap = Log.Capture();

        // An array is not an object record: the mapping refuses it.
        if (eventName == "room.init") chat.OnRoomInit("[1,2]");
        else chat.OnEpochUpdated("[1,2]");

        var error = Assert.Single(cap.Of(LogLevel.Error));
        Assert.StartsWith(prefix, error, StringComparison.Ordinal);
        // The detail after the prefix only has to be present; its wording is left open.
        Assert.True(error.Length > prefix.Length);
        Assert.Equal(("u1:v1", 2), (chat.ActiveSessionKey, chat.CurrentEpoch));
    }

    [Fact]
    public void Without_a_dispatcher_it_tries_once_more_a_second_later()
    {
        using var cap = Log.Capture();
        var chat = AddChat();
        _link.World.Step(0.5);
        // The dispatcher arrives at 0.5 s, after the first attempt failed. Its presence alone
        // triggers nothing; registration waits for the retry.
        _link.AddDispatcher();
        _link.World.Step(0.4); // 0.9 s: not yet
        Assert.DoesNotContain("[ChatSession] 延迟注册成功", cap.Messages);

        _link.World.Step(0.2); // 1.1 s

        Assert.Single(cap.Messages, m => m == "[ChatSession] 延迟注册成功");
        // The log line alone would not prove the handler is attached, so an event is sent through
        // it as well.
        Send("room.init", """{"roomUserId":"u1","epoch":3}""");
        Assert.Equal(("u1:u1", 3), (chat.ActiveSessionKey, chat.CurrentEpoch));
    }

    [Fact]
    public void A_dispatcher_that_comes_after_the_retry_never_gets_the_events()
    {
        var chat = AddChat();
        _link.World.StepFrames(70); // past the one retry
        _link.AddDispatcher();
        // The extra frames would give any further attempt time to register before the event is
        // sent.
        _link.World.StepFrames(120);
        using var cap = Log.Capture();

        Send("room.ai.chat.epoch.updated", """{"epoch":1}""");

        Assert.Equal(["[Dispatcher] 未注册处理器: room.ai.chat.epoch.updated"], cap.Of(LogLevel.Warning));
        Assert.Null(chat.ActiveSessionKey);
    }

    [Fact]
    public void A_second_manager_removes_itself_and_the_live_one_unregisters_when_destroyed()
    {
        _link.AddDispatcher();
        var chat = AddChat();
        var second = AddChat();
        _link.World.Step(0.1);

        Assert.True(second.IsDestroyed);
        Assert.Same(chat, ChatSessionManager.Instance);
        // Had the duplicate taken over the registration, the live manager would hold no session
        // here.
        Send("room.init", """{"roomUserId":"u1","epoch":1}""");
        Assert.Equal(1, chat.SessionCount); // handled once, by the live manager

        EngineObject.Destroy(chat.GameObject);
        _link.World.Step(0.1);
        using var cap = Log.Capture();
        // The dispatcher's own warning shows that the handler entry is gone, not just the manager
        // behind it.
        Send("room.ai.chat.epoch.updated", """{"epoch":1}""");

        Assert.Null(ChatSessionManager.Instance);
        Assert.Equal(["[Dispatcher] 未注册处理器: room.ai.chat.epoch.updated"], cap.Of(LogLevel.Warning));
    }

    [Fact]
    public void The_host_manager_creates_it_so_its_room_init_handler_runs_before_the_managers()
    {
        using var cap = Log.Capture();
        _link.AddManager();

        Assert.Contains("[JNI] Auto-created: ChatSessionManager", cap.Messages);
        Assert.NotNull(ChatSessionManager.Instance);
        Assert.Equal("ChatSessionManager", ChatSessionManager.Instance!.GameObject.Name);
        // Log order stands for registration order, so the filter must keep the sequence of the
        // messages.
        var registered = cap.Messages.Where(m => m.StartsWith("[Dispatcher] 注册处理器: ", StringComparison.Ordinal)).ToList();
        // The audio components the manager creates next register theirs after these two.
        Assert.Equal(["[Dispatcher] 注册处理器: room.init", "[Dispatcher] 注册处理器: room.ai.chat.epoch.updated"], registered.Take(2));
    }
}
