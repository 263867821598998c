/*
 * Runs a session over lines of several megabytes with short lines between them, and compares what
 * the sink received with what was sent, in order.
 */
using System.Text;
using PetRoom.Desktop;
using PetRoom.Engine;

namespace PetRoom.Desktop.Tests.Host;

// Lines beyond the pooled buffer sizes take buffers of their own, which go after them; nothing is cut or mixed up.
public sealed class HostLargeLineTests : IDisposable
{
    private readonly World _world = new(new ManualClock());

    public void Dispose() => _world.Dispose();

    private static MemoryStream Lines(IEnumerable<string> lines) => new(Encoding.UTF8.GetBytes(string.Join("\n", lines) + "\n"));

    [Fact]
    public void Lines_larger_than_the_pooled_buffers_arrive_whole_and_the_lines_after_them_too()
    {
        var sink = new GameObject("AndroidRoomBridge", _world).AddComponent<HostSessionTests.Sink>();
        // 1,500,000 characters of three bytes each make about 4.5 MB in UTF-8, so the byte and
        // character sizes differ widely.
        var huge = "{\"event\":\"big\",\"data\":{\"t\":\"" + new string('小', 1_500_000) + "\"}}";
        var hugeArg = HostFrames.Inbound("AndroidRoomBridge", "OnNativeRoomMessage", new string('a', 3_000_000));

        new HostSession(_world, new HostOptions(), null, "test").Run(Lines([huge, "{\"event\":\"after\"}", hugeArg, "{\"event\":\"last\"}"]));
        _world.Step(0.1);

        // Event lines arrive as the whole line, while the framed call delivers only its argument.
        Assert.Equal([huge, "{\"event\":\"after\"}", new string('a', 3_000_000), "{\"event\":\"last\"}"], sink.Got);
    }
}
