using System.Net.Sockets;
using PetRoom.Desktop;
using PetRoom.Engine;

namespace PetRoom.Desktop.Tests.Host;

/// <summary>Output to a host that does not read never holds up the view: frames are queued, then dropped and counted.</summary>
public sealed class OutboundQueueTests
{
    /// <summary>A host that has stopped reading: a write blocks until the stream is closed (or, if asked, opened again).</summary>
    private sealed class StuckHost : MemoryStream
    {
        private readonly ManualResetEventSlim _open = new();
        private volatile bool _closed;

        public ManualResetEventSlim WriteEntered { get; } = new();

        public void Open() => _open.Set();

        public override void Write(byte[] buffer, int offset, int count)
        {
            WriteEntered.Set();
            _open.Wait();
            ObjectDisposedException.ThrowIf(_closed, this);
            lock (this) base.Write(buffer, offset, count);
        }

        public override void Write(ReadOnlySpan<byte> buffer) => Write(buffer.ToArray(), 0, buffer.Length);

        public int Lines
        {
            get
            {
                lock (this) return ToArray().Count(b => b == (byte)'\n');
            }
        }

        protected override void Dispose(bool disposing)
        {
            _closed = true;
            _open.Set();
            base.Dispose(disposing);
        }
    }

    private static byte[] Frame(int size) => [.. Enumerable.Repeat((byte)'x', size - 1), (byte)'\n'];

    [Theory]
    [InlineData(4, 1 << 20, 10, 4)] // bounded by frames
    [InlineData(100, 100, 60, 1)] // bounded by bytes
    [InlineData(100, 100, 500, 1)] // one frame larger than the bound still goes when nothing else waits
    public void A_stuck_host_takes_what_fits_and_the_rest_is_dropped_and_counted(int maxFrames, int maxBytes, int size, int queued)
    {
        var host = new StuckHost();
        using var cap = Log.Capture();
        var queue = new OutboundQueue(host, "stuck", TimeSpan.Zero, maxFrames, maxBytes);
        queue.Write(Frame(size));
        Assert.True(host.WriteEntered.Wait(HostProbe.Patience)); // the writer thread now hangs on the first frame
        for (var i = 0; i < 20; i++) queue.Write(Frame(size)); // each returns although nothing is read

        Assert.Equal(20 - queued, queue.Dropped);
        Assert.Single(cap.Of(LogLevel.Warning), m => m.Contains("stuck is not reading", StringComparison.Ordinal));
        queue.Dispose();
        Assert.True(queue.WriterEnded);
        Assert.Contains(cap.Of(LogLevel.Info), m => m.Contains($"stuck dropped {20 - queued} frames", StringComparison.Ordinal));
    }

    [Fact]
    public void A_host_that_reads_again_gets_the_queued_frames_and_the_burst_is_reported_once()
    {
        var host = new StuckHost();
        using var cap = Log.Capture();
        using var queue = new OutboundQueue(host, "slow", TimeSpan.FromSeconds(30), maxFrames: 2);
        queue.Write(Frame(8));
        Assert.True(host.WriteEntered.Wait(HostProbe.Patience));
        for (var i = 0; i < 5; i++) queue.Write(Frame(8)); // 2 queued, 3 dropped
        host.Open();
        Assert.True(SpinWait.SpinUntil(() => host.Lines == 3, HostProbe.Patience));
        queue.Write(Frame(8));
        queue.Write(Frame(8));

        Assert.Equal(3, queue.Dropped);
        Assert.Equal(["[Host] slow is not reading: dropping frames to it until it catches up"], cap.Of(LogLevel.Warning));
        Assert.Contains("[Host] slow dropped 3 frames while it was not reading", cap.Of(LogLevel.Info));
        queue.Dispose(); // waits for the queued frames
        Assert.Equal(5, host.Lines);
    }

    /// <summary>A host that has all but stopped reading: each write waits until the test lets exactly one through.</summary>
    private sealed class TrickleHost : MemoryStream
    {
        private readonly SemaphoreSlim _pass = new(0);
        private int _entered;

        public int Entered => Volatile.Read(ref _entered);

        public void LetOneThrough() => _pass.Release();

        public void LetAllThrough() => _pass.Release(10_000);

        public override void Write(byte[] buffer, int offset, int count)
        {
            Interlocked.Increment(ref _entered);
            _pass.Wait();
        }

        public override void Write(ReadOnlySpan<byte> buffer) => Write(buffer.ToArray(), 0, buffer.Length);
    }

    [Fact]
    public void A_host_that_takes_a_frame_now_and_then_is_one_burst_and_is_told_off_once_it_has_lasted()
    {
        var host = new TrickleHost();
        var time = new ManualTime();
        var stalls = new List<TimeSpan>();
        using var cap = Log.Capture();
        using var queue = new OutboundQueue(host, "trickle", TimeSpan.Zero, maxFrames: 40, time: time, stallLimit: TimeSpan.FromSeconds(10), onStalled: stalls.Add);
        queue.Write(Frame(8));
        Assert.True(SpinWait.SpinUntil(() => host.Entered == 1, HostProbe.Patience));
        for (var i = 0; i < 41; i++) queue.Write(Frame(8)); // 40 queued, the last dropped: the burst begins

        // Every second the host takes one frame, which makes room for one: still a host that does not read.
        for (var second = 1; second <= 12; second++)
        {
            host.LetOneThrough();
            Assert.True(SpinWait.SpinUntil(() => host.Entered == 1 + second, HostProbe.Patience));
            time.Advance(TimeSpan.FromSeconds(1));
            queue.Write(Frame(8));
        }

        Assert.Single(cap.Of(LogLevel.Warning));
        Assert.Empty(cap.Of(LogLevel.Info));
        Assert.Equal([TimeSpan.FromSeconds(10)], stalls);

        // Reading again, it gets what is queued; the next frame ends the burst with its count.
        host.LetAllThrough();
        Assert.True(SpinWait.SpinUntil(() => host.Entered == 41, HostProbe.Patience)); // the last queued frame is being written
        queue.Write(Frame(8));
        Assert.Equal(["[Host] trickle dropped 13 frames while it was not reading"], cap.Of(LogLevel.Info));
        Assert.Single(cap.Of(LogLevel.Warning));
    }

    private sealed class GoneHost : MemoryStream
    {
        public override void Write(byte[] buffer, int offset, int count) => throw new IOException("Broken pipe");

        public override void Write(ReadOnlySpan<byte> buffer) => throw new IOException("Broken pipe");
    }

    [Fact]
    public void Once_the_host_has_gone_sends_fail_as_a_missing_host_does()
    {
        var endpoint = new StreamEndpoint(null);
        using var queue = new OutboundQueue(new GoneHost(), "gone", TimeSpan.Zero);
        endpoint.Attach(queue);
        endpoint.CallStatic("c", "m", "a"); // taken: the failure shows on the writer thread
        Assert.True(SpinWait.SpinUntil(() => queue.WriterEnded, HostProbe.Patience));
        var ex = Assert.Throws<HostCallException>(() => endpoint.CallStatic("c", "m", "a"));
        Assert.Contains("Broken pipe", ex.Message, StringComparison.Ordinal);
        Assert.False(endpoint.IsConnected);
    }

    [Theory]
    [InlineData("tcp")]
    [InlineData("stdio")]
    public void The_view_sends_many_large_frames_to_a_host_that_never_reads(string kind)
    {
        using var probe = new HostProbe();
        TcpClient? host = null;
        IHostTransport transport;
        if (kind == "tcp")
        {
            var tcp = new TcpTransport(new HostOptions { Port = 0 }, null);
            tcp.Start(probe.World, _ => { });
            host = new TcpClient("127.0.0.1", tcp.Port); // connected, never read
            transport = tcp;
        }
        else
        {
            transport = new StdioTransport(new HostOptions(), null, () => new MemoryStream(), new StuckHost());
            transport.Start(probe.World, _ => { });
        }
        var endpoint = (StreamEndpoint)probe.World.Host.Endpoint!;
        Assert.True(SpinWait.SpinUntil(() => endpoint.IsConnected, HostProbe.Patience));
        using var cap = Log.Capture();

        var audio = new string('A', 1 << 20);
        for (var i = 0; i < 100; i++) probe.World.Host.CallStatic("Host", "Audio", audio); // 100 MiB: far more than any buffer

        Assert.Contains(cap.Of(LogLevel.Warning), m => m.Contains("is not reading", StringComparison.Ordinal));
        transport.Dispose();
        host?.Dispose();
    }
}
