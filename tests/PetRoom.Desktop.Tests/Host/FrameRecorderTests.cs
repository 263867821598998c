using System.Text;
using PetRoom.Desktop;
using PetRoom.Engine;

namespace PetRoom.Desktop.Tests.Host;

public sealed class FrameRecorderTests
{
    /// <summary>A disk that fills up: takes <paramref name="room"/> bytes, then fails every write (or only the flush).</summary>
    private sealed class FullDisk(int room, bool failFlush = false) : MemoryStream
    {
        public override void Write(byte[] buffer, int offset, int count)
        {
            if (Length + count > room) throw new IOException("No space left on device");
            base.Write(buffer, offset, count);
        }

        public override void WriteByte(byte value) => Write([value], 0, 1);

        public override void Flush()
        {
            if (failFlush) throw new IOException("Input/output error");
        }
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(200, false)] // a few lines fit, then the disk is full
    [InlineData(1 << 20, true)]
    public void A_recording_that_cannot_be_written_stops_once_and_the_link_goes_on(int room, bool failFlush)
    {
        using var world = new World(new ManualClock());
        using var recorder = new FrameRecorder(new FullDisk(room, failFlush), "rec.jsonl");
        var endpoint = new StreamEndpoint(recorder);
        using var wire = new MemoryStream();
        endpoint.Attach(wire);
        using var cap = Log.Capture();

        for (var i = 0; i < 3; i++) endpoint.CallStatic("c", "m", "out" + i); // none of them reports a failure
        var reason = new HostSession(world, new HostOptions(), recorder, "test").Run(new MemoryStream(HostProbe.Lines(
            """{"object":"o","method":"m","arg":"in0"}""", """{"object":"o","method":"m","arg":"in1"}""")));

        Assert.Equal("end of input", reason);
        Assert.Equal(2, world.PendingHostCalls);
        Assert.Equal(3, Encoding.UTF8.GetString(wire.ToArray()).Split('\n', StringSplitOptions.RemoveEmptyEntries).Length);
        Assert.False(recorder.IsRecording);
        var error = Assert.Single(cap.Of(LogLevel.Error));
        Assert.Contains("Recording to rec.jsonl stopped", error, StringComparison.Ordinal);
    }
}
