using System.Net.Sockets;
using PetRoom.Engine;

namespace PetRoom.Desktop.Tests.Host;

/// <summary>The one TCP slot cannot be held by a client that says nothing, trickles, or stops reading.</summary>
public sealed class TcpSlotTests : IDisposable
{
    private readonly HostProbe _probe = new();
    private readonly ManualTime _time = new();
    private readonly TcpTransport _transport;
    private readonly Lines _log = new();

    public TcpSlotTests()
    {
        Log.AddSink(_log);
        _transport = new TcpTransport(new HostOptions { Port = 0, Time = _time }, null);
        _transport.Start(_probe.World, _ => { });
    }

    public void Dispose()
    {
        _transport.Dispose();
        _probe.Dispose();
        Log.RemoveSink(_log);
    }

    /// <summary>What the session threads log (a capture sees only its own thread).</summary>
    private sealed class Lines : ILogSink
    {
        private readonly List<string> _lines = [];

        public void Write(in LogEntry entry)
        {
            lock (_lines) _lines.Add(entry.Message);
        }

        public override string ToString()
        {
            lock (_lines) return string.Join("\n", _lines);
        }

        public bool WaitFor(string fragment) => SpinWait.SpinUntil(() =>
        {
            lock (_lines) return _lines.Exists(l => l.Contains(fragment, StringComparison.Ordinal));
        }, HostProbe.Patience);
    }

    [Theory]
    [InlineData("")] // says nothing
    [InlineData("{\"object\":\"Pro")] // trickles, never ends its line
    public void A_connection_without_a_complete_first_line_in_time_is_closed_and_frees_the_slot(string partial)
    {
        using var silent = Connect();
        Assert.True(_log.WaitFor($"Host connected from {Peer(silent)}")); // its deadline runs from here
        if (partial.Length > 0) silent.GetStream().Write(System.Text.Encoding.UTF8.GetBytes(partial));

        _time.Advance(TimeSpan.FromSeconds(4.9));
        using (var early = Connect())
            Assert.Equal(string.Empty, HostProbe.ReadLine(early)); // still held: a second host is refused
        _time.Advance(TimeSpan.FromSeconds(0.1));

        Assert.Equal(string.Empty, HostProbe.ReadLine(silent));
        Assert.True(_log.WaitFor($"{Peer(silent)} closed: no complete first line within 5 s"));
        AssertAnswersNext(silent);
    }

    [Fact]
    public void A_host_whose_first_line_came_in_time_keeps_its_link()
    {
        using var host = Connect();
        HostProbe.Write(host, HostProbe.Ping);
        _probe.DeliverWhenPosted();
        Assert.Equal(HostProbe.Pong, HostProbe.ReadLine(host));

        _time.Advance(TimeSpan.FromMinutes(1));

        HostProbe.Write(host, HostProbe.Ping);
        _probe.DeliverWhenPosted();
        Assert.Equal(HostProbe.Pong, HostProbe.ReadLine(host));
    }

    [Fact]
    public void A_host_that_stops_reading_is_disconnected_once_its_queue_stays_full()
    {
        using var cap = Log.Capture();
        var stuck = Connect(); // sends its first line, then never reads
        HostProbe.Write(stuck, HostProbe.Ping);
        _probe.DeliverWhenPosted();
        var endpoint = (StreamEndpoint)_probe.World.Host.Endpoint!;
        Assert.True(SpinWait.SpinUntil(() => endpoint.IsConnected, HostProbe.Patience));
        _time.Advance(TimeSpan.FromSeconds(1)); // past nothing: the first line came in time

        var audio = new string('A', 1 << 20);
        for (var i = 0; i < 64; i++) _probe.World.Host.CallStatic("Host", "Audio", audio); // far more than the socket buffers
        Assert.Contains(cap.Of(LogLevel.Warning), m => m.Contains("is not reading", StringComparison.Ordinal));
        _time.Advance(TimeSpan.FromSeconds(10));
        Assert.Throws<HostCallException>(() =>
        {
            for (var i = 0; i < 64; i++) _probe.World.Host.CallStatic("Host", "Audio", audio); // the first drop past the limit cuts it off
        });

        Assert.Contains(cap.Of(LogLevel.Warning), m => m.Contains($"{Peer(stuck)} has not read for 10 s: disconnecting it", StringComparison.Ordinal));
        AssertAnswersNext(stuck);
        stuck.Dispose();
    }

    private TcpClient Connect() => new("127.0.0.1", _transport.Port);

    // As the listener names the connection.
    private static string Peer(TcpClient client) => "127.0.0.1:" + ((System.Net.IPEndPoint)client.Client.LocalEndPoint!).Port;

    // Once the cut-off connection's slot is free, a new host connects and is answered.
    private void AssertAnswersNext(TcpClient cutOff)
    {
        Assert.True(_log.WaitFor($"Host {Peer(cutOff)} disconnected"));
        using var next = Connect();
        HostProbe.Write(next, HostProbe.Ping);
        _probe.DeliverWhenPosted();
        Assert.True(HostProbe.Pong == HostProbe.ReadLine(next), _log.ToString());
    }
}
