/*
 * Checks that recording host traffic, and replaying a recording, can fail without harming the link
 * between host and room. The first tests put a recorder on a disk that refuses writes or flushes
 * and require that frames keep moving both ways while the recorder stops itself with one error.
 * The later ones feed the replay side times and frames it cannot use: such lines are skipped with
 * a warning, too large times are clamped, and waits are kept within an int of milliseconds.
 * Log.Capture collects the messages these tests count.
 */
using System.Text;
using PetRoom.Desktop;
using PetRoom.Engine;

namespace PetRoom.Desktop.Tests.Host;

public sealed class FrameRecorderTests
{
    /// <summary>A disk that fills up: takes <paramref name="room"/> bytes, then fails every write (or only the flush).</summary>
    private sealed class FullDisk(int room, bool failFlush = false) : MemoryStream
    {
        /// <summary>
        /// A write that does not fit is refused whole, so nothing partial is kept: with room 0 the
        /// first byte already fails, and with 200 the writes pass until the next one would take
        /// Length beyond 200.
        /// </summary>
        public override void Write(byte[] buffer, int offset, int count)
        {
            if (Length + count > room) throw new IOException("No space left on device");
            base.Write(buffer, offset, count);
        }

        /// <summary>
        /// Sent through Write so that single bytes count against the room as well; the base method
        /// would let them past the limit.
        /// </summary>
        public override void WriteByte(byte value) => Write([value], 0, 1);

        /// <summary>
        /// Lets the 1 &lt;&lt; 20 case accept its writes and fail only when buffered data is pushed
        /// out, a failure that a guard around the writes alone would miss.
        /// </summary>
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

        // The endpoint both records and sends these frames, so the wire must still receive all
        // three, whichever of them the recorder fails on.
        for (var i = 0; i < 3; i++) endpoint.CallStatic("c", "m", "out" + i); // none of them reports a failure
        var reason = new HostSession(world, new HostOptions(), recorder, "test").Run(new MemoryStream(HostProbe.Lines(
            """{"object":"o","method":"m","arg":"in0"}""", """{"object":"o","method":"m","arg":"in1"}""")));

        Assert.Equal("end of input", reason);
        // The world is never stepped here, so both inbound calls are still queued and can be
        // counted.
        Assert.Equal(2, world.PendingHostCalls);
        Assert.Equal(3, Encoding.UTF8.GetString(wire.ToArray()).Split('\n', StringSplitOptions.RemoveEmptyEntries).Length);
        Assert.False(recorder.IsRecording);
        // Five frames pass while the recorder is broken or breaking, yet one error is logged:
        // after the first failure it stops instead of trying again for each frame.
        var error = Assert.Single(cap.Of(LogLevel.Error));
        Assert.Contains("Recording to rec.jsonl stopped", error, StringComparison.Ordinal);
    }

    [Fact]
    public void The_built_view_recording_onto_a_full_disk_goes_on_serving_its_host()
    {
        const string fullDisk = "/dev/full"; // every write fails with "no space left"
        // The device exists only on some systems; elsewhere the test returns early and passes
        // without checking anything.
        if (!File.Exists(fullDisk)) return;
        var (code, stdout, stderr) = AppProcess.RunWithInput(["--headless", "--host", "stdio", "--record", fullDisk],
            ["""{"object":"JNIToAndroidManager","method":"OnAndroidUploadFurniturePositions","arg":"u1"}"""]);
        Assert.True(code == 0, stderr);
        Assert.Contains("\"method\":\"UploadFurniturePositions\",\"arg\":\"u1\"", stdout, StringComparison.Ordinal);
        Assert.Single(stderr.Split('\n'), l => l.Contains("Recording to /dev/full stopped", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("3e6", RecordingReader.MaxSeconds)]
    [InlineData("1e300", RecordingReader.MaxSeconds)]
    [InlineData("0", 0.0)]
    [InlineData("2.5", 2.5)]
    [InlineData("1e400", null)] // reads as infinity
    [InlineData("-1", null)]
    [InlineData("\"soon\"", null)]
    [InlineData("null", null)]
    public void Replay_times_are_clamped_to_what_a_wait_can_take_and_unusable_ones_skip_their_line(string t, double? expected)
    {
        using var cap = Log.Capture();
        // With $$ only the doubled braces are filled in, and t goes in unquoted, so each case
        // chooses its own JSON type: a number, the string "soon" or null. The second line is good
        // in every case, so it must be the last frame whether or not the first one survives.
        var frames = RecordingReader.Read([$$"""{"t":{{t}},"dir":"in","frame":"f"}""", """{"t":0,"dir":"in","frame":"next"}"""], "rec");
        Assert.Equal("next", frames[^1].Frame);
        if (expected is null)
        {
            Assert.Single(frames);
            Assert.Contains(cap.Of(LogLevel.Warning), m => m.Contains("rec line 1 skipped", StringComparison.Ordinal));
        }
        else
        {
            // 3e6 seconds would be 3,000,000,000 ms, more than the int limit of 2,147,483,647, so
            // it comes back as MaxSeconds. Clamping is silent: the line is kept and no warning is
            // logged.
            Assert.Equal(expected.Value, frames[0].Time);
            Assert.Empty(cap.Of(LogLevel.Warning));
        }
    }

    /// <summary>
    /// The wait is the due time less the time already elapsed: 1 s due with 0.25 s gone leaves 750
    /// ms, and 1 s due with 2 s gone is late and gives 0, not a negative wait. Anything too long
    /// for the clock stops at int.MaxValue.
    /// </summary>
    [Theory]
    [InlineData(RecordingReader.MaxSeconds, 0, int.MaxValue)]
    [InlineData(1e300, 0, int.MaxValue)]
    [InlineData(1, 0.25, 750)]
    [InlineData(1, 2, 0)]
    public void A_replay_wait_always_fits_the_clock(double due, double elapsed, int expected)
        => Assert.Equal(expected, ReplayTransport.WaitMilliseconds(due, TimeSpan.FromSeconds(elapsed)));

    [Fact]
    public void A_replay_skips_the_lines_it_cannot_use_and_plays_the_rest()
    {
        var path = Path.Combine(Path.GetTempPath(), "petroom-replay-" + Guid.NewGuid().ToString("N") + ".jsonl");
        try
        {
            // Lines one to three fail in the recording itself: an infinite time, a time that is
            // text, and a frame that cannot be decoded. In the fourth the escape is doubled, so
            // the recording line reads well and the fault shows only when the frame inside it is
            // parsed. The last is a good Ping.
            File.WriteAllLines(path,
            [
                """{"t":1e400,"dir":"in","frame":"{\"event\":\"a\"}"}""",
                """{"t":"x","dir":"in","frame":"{\"event\":\"a\"}"}""",
                """{"t":0,"dir":"in","frame":"\ud800"}""",
                """{"t":0,"dir":"in","frame":"{\"object\":\"Probe\",\"method\":\"Ping\",\"arg\":\"\\ud800\"}"}""",
                $$"""{"t":0,"dir":"in","frame":{{System.Text.Json.JsonSerializer.Serialize(HostProbe.Ping)}}}""",
            ]);
            using var probe = new HostProbe();
            using var ended = new ManualResetEventSlim();
            using var cap = Log.Capture();
            using var replay = new ReplayTransport(new HostOptions { ReplayPath = path }, null);
            replay.Start(probe.World, _ => ended.Set());
            Assert.True(ended.Wait(HostProbe.Patience));
            // The fourth line is not among these three, because the reader accepted it and its
            // frame was dropped later, on the way into the world.
            Assert.Equal(3, cap.Of(LogLevel.Warning).Count(m => m.Contains("skipped", StringComparison.Ordinal)));
            Assert.Equal(1, probe.World.PendingHostCalls); // the frame with the unreadable argument is dropped
        }
        finally
        {
            File.Delete(path);
        }
    }
}
