/*
 * Checks who owns the text of a host call posted as a character buffer with a release callback. A
 * posted call waits in the world's queue until Step delivers it to the components of the named
 * object, and the callback must then run exactly once, whatever the outcome. Borrowed counts the
 * releases and overwrites its text, so a read that comes too late shows up as wrong text.
 * Disposing the world must release what is still queued.
 */
using PetRoom.Engine;

namespace PetRoom.Engine.Tests.Core;

/// <summary>Host calls whose text sits in a borrowed buffer: delivered without a string where they can be, and given back exactly once.</summary>
public sealed class BorrowedHostCallTests : IDisposable
{
    private readonly World _world = new(new ManualClock());
    private readonly LogCapture _log = Log.Capture();

    public void Dispose()
    {
        _world.Dispose();
        _log.Dispose();
    }

    /// <summary>
    /// Has OnText both as memory and as string, to show that the memory form is chosen, and
    /// OnlyText as string alone, to show the fallback. Each entry is a new string, so it outlives
    /// the buffer.
    /// </summary>
    internal sealed class Receiver : Behaviour
    {
        public List<string> Got = [];

        public void OnText(ReadOnlyMemory<char> text) => Got.Add("memory:" + text.ToString());

        public void OnText(string text) => Got.Add("string:" + text);

        public void OnlyText(string text) => Got.Add("string:" + text);

        public void Fails(ReadOnlyMemory<char> text) => throw new InvalidOperationException("bad " + text.ToString());
    }

    /// <summary>A pooled-looking buffer that is scribbled over when given back, so a late reader would see it.</summary>
    private sealed class Borrowed(string text)
    {
        public readonly char[] Chars = text.ToCharArray();

        public int Released;

        public void Release()
        {
            Released++;
            Array.Fill(Chars, '#');
        }
    }

    private Receiver AddReceiver(string name = "Bridge") => new GameObject(name, _world).AddComponent<Receiver>();

    [Theory]
    [InlineData("Bridge", "OnText", "memory:hello", null)]
    [InlineData("Bridge", "OnlyText", "string:hello", null)]
    [InlineData("Nobody", "OnText", null, "no active object")]
    [InlineData("Bridge", "Missing", null, "no public method Missing(string)")]
    [InlineData("Bridge", "Fails", null, "bad hello")]
    public void The_buffer_is_given_back_once_right_after_each_delivery_outcome(string obj, string method, string? got, string? logged)
    {
        var receiver = AddReceiver();
        var buffer = new Borrowed("hello");
        _world.PostHostCall(obj, method, buffer.Chars, buffer.Release);
        // Posting only queues the call, so the buffer must stay intact until the next Step.
        Assert.Equal(0, buffer.Released);

        _world.Step(0.1);
        // The second step would expose a buffer that is released again or a call that is delivered
        // twice.
        _world.Step(0.1);

        Assert.Equal(1, buffer.Released);
        Assert.Equal(got is null ? [] : [got], receiver.Got); // read before it was given back
        if (logged is not null) Assert.Contains(_log.Messages, m => m.Contains(logged, StringComparison.Ordinal));
    }

    [Fact]
    public void Every_component_with_the_method_is_called_and_the_string_is_made_once()
    {
        var go = new GameObject("Bridge", _world);
        var memory = go.AddComponent<Receiver>();
        // Two string receivers next to one memory receiver: the text has to become a string for
        // them, but only once, which the reference check below proves.
        var strings = new[] { go.AddComponent<StringOnly>(), go.AddComponent<StringOnly>() };
        var buffer = new Borrowed("two");
        _world.PostHostCall("Bridge", "OnText", buffer.Chars, buffer.Release);
        _world.Step(0.1);
        Assert.Equal(["memory:two"], memory.Got);
        Assert.Equal("two", strings[0].Got);
        Assert.Same(strings[0].Got, strings[1].Got);
        Assert.Equal(1, buffer.Released);
    }

    internal sealed class StringOnly : Behaviour
    {
        public string? Got;

        public void OnText(string text) => Got = text;
    }

    [Fact]
    public void Calls_still_queued_or_posted_late_are_given_back_when_the_world_goes()
    {
        var world = new World(new ManualClock());
        var receiver = new GameObject("Bridge", world).AddComponent<Receiver>();
        var queued = new Borrowed("queued");
        var late = new Borrowed("late");
        world.PostHostCall("Bridge", "OnText", queued.Chars, queued.Release);
        world.Dispose();
        Assert.Equal(1, queued.Released);

        // A disposed world has no later step to deliver in, so the buffer is released inside the
        // post itself and nothing is queued.
        world.PostHostCall("Bridge", "OnText", late.Chars, late.Release);
        Assert.Equal(1, late.Released);
        Assert.Equal(0, world.PendingHostCalls);
        Assert.Empty(receiver.Got);
    }
}
