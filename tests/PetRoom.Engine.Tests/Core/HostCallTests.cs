/*
 * Checks delivery of host calls made with plain strings: when they arrive, what happens when they
 * cannot be delivered and what they cost. Calls may be posted from another thread, wait in a queue
 * and run at the start of the next Step, before Update. Receiver logs its calls and updates with
 * the frame number, so their order can be read from one list. The allocation test calls
 * SendMessage directly and so leaves the queue out.
 */
using PetRoom.Engine;
using PetRoom.Testing;

namespace PetRoom.Engine.Tests.Core;

public sealed class HostCallTests : IDisposable
{
    private readonly World _world = TestWorld.Create();

    public void Dispose() => _world.Dispose();

    internal sealed class Receiver : Behaviour
    {
        public List<string> Got = [];

        public void OnMessage(string text) => Got.Add($"{Time.FrameCount}:{text}");

        public void Fails(string text) => throw new InvalidOperationException("bad " + text);

        /// <summary>
        /// Not public, so a host call must not find it even though the name and parameter match.
        /// </summary>
        internal void Hidden(string text) => Got.Add("hidden " + text);

        public int Calls;

        /// <summary>
        /// Adds to a number and not to the list, so the receiver itself allocates nothing while
        /// allocations are measured.
        /// </summary>
        public void Count(string text) => Calls += text.Length;

        public void CountMemory(ReadOnlyMemory<char> text) => Calls += text.Length;

        protected override void Update() => Got.Add($"{Time.FrameCount}:Update");
    }

    [Fact]
    public void Posted_calls_arrive_on_the_main_thread_before_update()
    {
        var r = new GameObject("Bridge").AddComponent<Receiver>();
        _world.Step(0.1);
        var world = _world;
        var t = new Thread(() => world.PostHostCall("Bridge", nameof(Receiver.OnMessage), "{\"event\":\"a\"}"));
        t.Start();
        t.Join();
        // The posting thread has ended by now, so a call delivered on that thread would already be
        // in the list.
        Assert.DoesNotContain(r.Got, g => g.Contains("event", StringComparison.Ordinal));
        _world.Step(0.1);
        Assert.Equal(["1:Update", "2:{\"event\":\"a\"}", "2:Update"], r.Got);
    }

    [Theory]
    [InlineData("Nobody", "OnMessage", "no active object")]
    [InlineData("Bridge", "Missing", "no public method")]
    [InlineData("Bridge", "Hidden", "no public method")]
    [InlineData("Bridge", "Fails", "bad arg")]
    public void Undeliverable_or_failing_calls_are_logged_and_the_world_goes_on(string obj, string method, string expected)
    {
        using var cap = Log.Capture();
        var r = new GameObject("Bridge").AddComponent<Receiver>();
        _world.PostHostCall(obj, method, "arg");
        _world.Step(0.1);
        Assert.Contains(cap.Messages, m => m.Contains(expected, StringComparison.Ordinal));
        Assert.DoesNotContain(r.Got, g => g.Contains("hidden", StringComparison.Ordinal));
        // The update of the same frame still runs after the failed call, so the error did not end
        // the step.
        Assert.Contains("1:Update", r.Got);
    }

    [Fact]
    public void Delivering_a_call_allocates_nothing_of_its_own()
    {
        var r = new GameObject("Bridge", _world).AddComponent<Receiver>();
        const string text = "{\"event\":\"a\"}";
        var memory = text.AsMemory();
        // The first calls find and compile each method, and the pool makes its per-thread stores.
        for (var i = 0; i < 200; i++)
        {
            _world.SendMessage("Bridge", nameof(Receiver.Count), text);
            _world.SendMessage("Bridge", nameof(Receiver.CountMemory), memory);
        }

        // The counter covers this thread only, which is enough because SendMessage delivers on the
        // calling thread.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 1000; i++)
        {
            _world.SendMessage("Bridge", nameof(Receiver.Count), text);
            _world.SendMessage("Bridge", nameof(Receiver.CountMemory), memory);
        }
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // 200 warm-up and 1000 measured rounds call two methods each and add 13 characters a call,
        // 31,200 in all. This proves that the calls measured were really delivered.
        Assert.Equal(2 * 1200 * text.Length, r.Calls);
        // Nothing per call (a copy of the component list, an argument array, a boxed argument would each be tens of
        // bytes a call); a one-off lazy allocation of the runtime may still fall in.
        Assert.True(allocated < 1000, $"{allocated} bytes for 2,000 calls");
    }
}
