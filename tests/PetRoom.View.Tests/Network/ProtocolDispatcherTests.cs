/*
 * Exercises ProtocolDispatcher's routing of host envelopes to plain handlers, which get the data,
 * and typed handlers, which also get the event name. The handlers append to the shared _calls
 * list, so one comparison shows which of them ran, in what order and with what data. Outcomes
 * without a handler call, such as skipped, failed or unregistered events, are read from the
 * captured log. The later tests cover reentry, changes to the handlers during a dispatch, and the
 * life of the single live instance.
 */
using PetRoom.Engine;

namespace PetRoom.View.Tests.Network;

public sealed class ProtocolDispatcherTests : IDisposable
{
    private readonly HostLinkWorld _link = new();
    private readonly ProtocolDispatcher _dispatcher;
    private readonly List<string> _calls = [];

    public ProtocolDispatcherTests()
    {
        _dispatcher = _link.AddDispatcher();
    }

    public void Dispose() => _link.Dispose();

    private void First(string data) => _calls.Add("first " + data);

    private void Second(string data) => _calls.Add("second " + data);

    private void Typed(string name, string data) => _calls.Add("typed " + name + " " + data);

    /// <summary>
    /// Gives two objects with the same method and, if wanted, the same tag. Sink does not override
    /// Equals, so delegates to On are equal only when they point to the very same object.
    /// </summary>
    private sealed class Sink(List<string> calls, string tag)
    {
        public void On(string data) => calls.Add(tag + " " + data);
    }

    /// <summary>
    /// In a $$ raw string only double braces are filled in and single ones are literal, so
    /// Envelope("e") gives {"event":"e","data":{}}.
    /// </summary>
    private static string Envelope(string name, string data = "{}") => $$"""{"event":"{{name}}","data":{{data}}}""";

    [Fact]
    public void Plain_handlers_run_in_registration_order_then_typed_ones_with_the_name()
    {
        using var cap = Log.Capture();
        // Registered first but expected last: typed handlers run after the plain ones whatever the
        // order of registration.
        _dispatcher.RegisterTypedHandler("room.init", Typed);
        _dispatcher.RegisterHandler("room.init", Second);
        _dispatcher.RegisterHandler("room.init", First);
        // Event names are case-sensitive, so this handler must not run for room.init; a match
        // would add a second "first" entry.
        _dispatcher.RegisterHandler("room.INIT", First);

        _dispatcher.Dispatch(Envelope("room.init", """{"n":1}"""));

        Assert.Equal(["second {\"n\":1}", "first {\"n\":1}", "typed room.init {\"n\":1}"], _calls);
        Assert.Equal(
            ["[Dispatcher] 注册类型处理器: room.init", "[Dispatcher] 注册处理器: room.init", "[Dispatcher] 注册处理器: room.init", "[Dispatcher] 注册处理器: room.INIT"],
            cap.Messages);
    }

    [Fact]
    public void A_fresh_delegate_for_the_same_method_on_the_same_object_unregisters_every_copy()
    {
        _dispatcher.RegisterHandler("e", First);
        _dispatcher.RegisterHandler("e", First);
        _dispatcher.RegisterHandler("e", Second);
        _dispatcher.Dispatch(Envelope("e"));
        Assert.Equal(["first {}", "first {}", "second {}"], _calls);

        _calls.Clear();
        // A new delegate object equals the registered one because target and method are the same.
        // Both copies of First go, not just one.
        _dispatcher.UnregisterHandler("e", new Action<string>(First));
        // Unregistering from an unknown event must pass without an exception.
        _dispatcher.UnregisterHandler("never.registered", First);
        _dispatcher.Dispatch(Envelope("e"));
        Assert.Equal(["second {}"], _calls);
    }

    [Fact]
    public void The_same_method_on_another_object_is_another_handler()
    {
        var a = new Sink(_calls, "a");
        var b = new Sink(_calls, "b");
        _dispatcher.RegisterHandler("e", a.On);
        _dispatcher.RegisterHandler("e", b.On);

        // The tag is the same but the object is not, so this removes nothing; the next line passes
        // the real target and does remove it.
        _dispatcher.UnregisterHandler("e", new Sink(_calls, "a").On);
        _dispatcher.UnregisterHandler("e", new Action<string>(a.On));
        _dispatcher.Dispatch(Envelope("e"));

        Assert.Equal(["b {}"], _calls);
    }

    [Fact]
    public void An_event_whose_handlers_were_all_unregistered_counts_as_unregistered()
    {
        _dispatcher.RegisterHandler("e", First);
        _dispatcher.RegisterTypedHandler("e", Typed);
        _dispatcher.UnregisterHandler("e", First);
        _dispatcher.UnregisterTypedHandler("e", new Action<string, string>(Typed));
        using var cap = Log.Capture();

        _dispatcher.Dispatch(Envelope("e"));
        _dispatcher.Dispatch(Envelope("nobody"));

        Assert.Empty(_calls);
        // An event whose handler lists were emptied must give the same warning as one that was
        // never registered.
        Assert.Equal(["[Dispatcher] 未注册处理器: e", "[Dispatcher] 未注册处理器: nobody"], cap.Of(LogLevel.Warning));
    }

    [Fact]
    public void A_failing_handler_is_logged_and_the_others_still_run()
    {
        // The throwing handler comes first in each group, so the entries in _calls prove that the
        // dispatch went on past it.
        _dispatcher.RegisterHandler("e", _ => throw new InvalidOperationException("boom"));
        _dispatcher.RegisterHandler("e", First);
        _dispatcher.RegisterTypedHandler("e", (_, _) => throw new FormatException("bad data"));
        _dispatcher.RegisterTypedHandler("e", Typed);
        using var cap = Log.Capture();

        _dispatcher.Dispatch(Envelope("e"));

        Assert.Equal(["first {}", "typed e {}"], _calls);
        Assert.Equal(["[Dispatcher] 处理器异常 [e]: boom", "[Dispatcher] 类型处理器异常 [e]: bad data"], cap.Of(LogLevel.Error));
    }

    [Fact]
    public void The_same_event_is_not_dispatched_again_from_its_own_handler_but_another_one_is()
    {
        // Lets only the first run dispatch again. If the reentry guard failed, the second run
        // would record itself and return, so the test would fail on _calls rather than recurse
        // without end.
        var depth = 0;
        _dispatcher.RegisterHandler("room.init", data =>
        {
            _calls.Add("init " + data);
            if (depth++ > 0) return;
            _dispatcher.Dispatch(Envelope("room.init", """{"inner":1}"""));
            _dispatcher.Dispatch(Envelope("other"));
            _calls.Add("init done");
        });
        _dispatcher.RegisterHandler("other", First);
        using var cap = Log.Capture();

        _dispatcher.Dispatch(Envelope("room.init"));
        // "first {}" stands before "init done", so the other event ran to its end inside the outer
        // handler and was not queued. The inner room.init left no entry.
        Assert.Equal(["init {}", "first {}", "init done"], _calls);
        Assert.Contains("[Dispatcher] 跳过重入事件: room.init", cap.Of(LogLevel.Info));
        // A skipped reentry is logged as information and must not be taken for an event without
        // handlers.
        Assert.Empty(cap.Of(LogLevel.Warning));

        // The guard is lifted once the outer dispatch is over.
        _dispatcher.Dispatch(Envelope("room.init", """{"again":1}"""));
        Assert.Equal("init {\"again\":1}", _calls[^1]);
    }

    [Fact]
    public void Changing_the_list_being_walked_fails_the_dispatch_but_leaves_the_event_dispatchable()
    {
        var added = false;
        // Registers First only on the first run; without the flag the second dispatch would change
        // the list as well and throw again.
        _dispatcher.RegisterHandler("e", _ =>
        {
            if (added) return;
            added = true;
            _dispatcher.RegisterHandler("e", First);
        });

        // The handler itself succeeds. The exception comes from moving on in a list that has
        // changed, so it is not caught as a handler failure and reaches the caller.
        Assert.Throws<InvalidOperationException>(() => _dispatcher.Dispatch(Envelope("e")));

        using var cap = Log.Capture();
        _dispatcher.Dispatch(Envelope("e"));
        // One entry only: First was added during the failed dispatch but not reached by it.
        Assert.Equal(["first {}"], _calls);
        // The reentry guard must be lifted even when a dispatch throws, or the event would be
        // skipped from then on.
        Assert.DoesNotContain(cap.Messages, m => m.Contains("跳过重入事件", StringComparison.Ordinal));
    }

    [Fact]
    public void A_second_dispatcher_removes_itself_and_the_live_one_survives_scene_loads()
    {
        using var cap = Log.Capture();
        var second = _link.AddDispatcher();
        Assert.Same(_dispatcher, ProtocolDispatcher.Instance);
        // The second dispatcher counts as destroyed only after a frame, while Instance must
        // already be right before that.
        _link.Step();
        Assert.True(second.IsDestroyed);
        Assert.False(_dispatcher.IsDestroyed);
        // Only the live one registers the host events (and reports the missing manager).
        Assert.Single(cap.Of(LogLevel.Error), m => m.Contains("JNIToAndroidManager.Instance", StringComparison.Ordinal));

        _link.World.UnloadSceneObjects();
        Assert.Same(_dispatcher, ProtocolDispatcher.Instance);
    }

    [Fact]
    public void Once_destroyed_it_is_no_longer_the_instance_and_routes_nothing()
    {
        _dispatcher.RegisterHandler("e", First);
        // DestroyImmediate takes effect without a frame step, so Instance can be checked on the
        // next line.
        EngineObject.DestroyImmediate(_dispatcher.GameObject);

        Assert.Null(ProtocolDispatcher.Instance);
        using var cap = Log.Capture();
        // The C# object can still be called after its destruction; it must have let go of its
        // handlers and only warn.
        _dispatcher.Dispatch(Envelope("e"));
        Assert.Empty(_calls);
        Assert.Equal(["[Dispatcher] 未注册处理器: e"], cap.Of(LogLevel.Warning));
    }
}
