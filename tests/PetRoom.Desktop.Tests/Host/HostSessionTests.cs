/*
 * Runs HostSession over in-memory input and checks what reaches the room, what is logged and which
 * reason Run returns when it ends. Run reads on the test's own thread until the input ends or the
 * token is refused, and posts the calls; they arrive at a Sink only when the world is stepped
 * afterwards. Further tests cover the FrameRecorder's files and the StreamEndpoint, which fails
 * without a stream and repeats "unity.ready" to a host that attaches late.
 */
using System.Text;
using PetRoom.Desktop;
using PetRoom.Engine;
using PetRoom.Testing;

namespace PetRoom.Desktop.Tests.Host;

public sealed class HostSessionTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so no test sees another's
    /// objects or calls.
    /// </summary>
    private readonly World _world = TestWorld.Create();

    public void Dispose() => _world.Dispose();

    public sealed class Sink : Behaviour
    {
        /// <summary>
        /// Keeps the arguments in order of delivery, so the tests can check order and count
        /// together.
        /// </summary>
        public List<string> Got = [];

        /// <summary>
        /// Calls find this method by its name, and bare envelopes are sent to it too, so renaming
        /// it would leave Got empty.
        /// </summary>
        public void OnNativeRoomMessage(string text) => Got.Add(text);
    }

    /// <summary>
    /// The closing line break matters: a last line without one is dropped as unfinished.
    /// </summary>
    private static MemoryStream Lines(params string[] lines) => new(Encoding.UTF8.GetBytes(string.Join("\n", lines) + "\n"));

    [Fact]
    public void Bad_lines_are_logged_and_dropped_and_good_ones_still_arrive()
    {
        var sink = new GameObject("AndroidRoomBridge").AddComponent<Sink>();
        using var cap = Log.Capture();
        var reason = new HostSession(_world, new HostOptions(), null, "test").Run(Lines(
            "garbage", """{"event":"a","data":{}}""", "", """{"object":"AndroidRoomBridge","method":"OnNativeRoomMessage"}""",
            """{"object":"AndroidRoomBridge","method":"OnNativeRoomMessage","arg":"b"}"""));
        Assert.Equal("end of input", reason);
        // Until this step the calls are only queued and the sink is still empty.
        _world.Step(0.1);
        Assert.Equal(["""{"event":"a","data":{}}""", "b"], sink.Got);
        // The two warnings belong to "garbage" and to the frame without "arg"; the empty line is
        // passed over silently.
        Assert.Equal(2, cap.Of(LogLevel.Warning).Count(m => m.Contains("dropped", StringComparison.Ordinal)));
    }

    [Theory]
    [InlineData("", "end of input")]
    [InlineData("{\"event\":\"b\"", "end of input in the middle of a line; its 12 bytes were dropped")]
    [InlineData("{\"event\":\"b\"}", "end of input in the middle of a line; its 13 bytes were dropped")] // whole, but its end never came
    public void A_host_that_goes_away_mid_line_loses_that_line_and_the_reason_says_so(string unfinished, string reason)
    {
        var sink = new GameObject("AndroidRoomBridge", _world).AddComponent<Sink>();
        var bytes = Encoding.UTF8.GetBytes("{\"event\":\"a\"}\n" + unfinished);

        // Only bytes after the last line break count as lost: {"event":"b" is 12 bytes, and the
        // closing brace makes 13. Even that complete object is not delivered.
        Assert.Equal(reason, new HostSession(_world, new HostOptions(), null, "test").Run(new MemoryStream(bytes)));
        _world.Step(0.1);
        Assert.Equal(["{\"event\":\"a\"}"], sink.Got);
    }

    [Fact]
    public void A_wrong_token_goes_to_the_transport_to_tell_when_it_asks()
    {
        var told = new List<string>();
        using var cap = Log.Capture();

        var reason = new HostSession(_world, new HostOptions { Token = "hunter2" }, null, "t", rejected: told.Add).Run(Lines("""{"token":"nope"}"""));

        Assert.Equal("bad token", reason);
        Assert.Equal(["the first line must present the host token"], told);
        // With a callback for the refusal the session leaves the telling to it and logs no warning
        // of its own.
        Assert.Empty(cap.Of(LogLevel.Warning));
    }

    [Fact]
    public void A_required_token_must_come_first_and_is_never_logged()
    {
        var sink = new GameObject("AndroidRoomBridge").AddComponent<Sink>();
        var options = new HostOptions { Token = "hunter2" };
        using var cap = Log.Capture();
        var opened = 0;
        // The line is a good envelope, but it stands where the token must be, so the session ends
        // before the opened callback runs.
        Assert.Equal("bad token", new HostSession(_world, options, null, "t", () => opened++).Run(Lines("""{"event":"a"}""")));
        Assert.Equal(0, opened);
        Assert.Equal("end of input", new HostSession(_world, options, null, "t", () => opened++).Run(Lines("""{"token":"hunter2"}""", """{"event":"b"}""")));
        Assert.Equal(1, opened);
        _world.Step(0.1);
        // Only "b" arrives: "a" was refused with its session, and the token line itself is not
        // passed on as a call.
        Assert.Equal(["""{"event":"b"}"""], sink.Got);
        Assert.DoesNotContain(cap.Messages, m => m.Contains("hunter2", StringComparison.Ordinal));
    }

    [Fact]
    public void A_recording_replays_only_the_host_frames_with_their_times()
    {
        // The random name keeps parallel runs from sharing a file.
        var path = Path.Combine(Path.GetTempPath(), "petroom-rec-" + Guid.NewGuid().ToString("N") + ".jsonl");
        try
        {
            // The recorder is closed before the file is read back, so that everything written is
            // there.
            using (var rec = new FrameRecorder(path))
            {
                rec.Inbound("""{"event":"one"}""");
                rec.Outbound("""{"class":"c","method":"m","arg":"x"}""");
                rec.Inbound("""{"object":"o","method":"m","arg":"二"}""");
            }
            var frames = FrameRecorder.ReadInbound(path);
            Assert.Equal(["""{"event":"one"}""", """{"object":"o","method":"m","arg":"二"}"""], frames.Select(f => f.Frame));
            // Two frames may be recorded at the same clock reading, so equal times are allowed.
            Assert.True(frames[1].Time >= frames[0].Time);

            // A plain file of frames without recorded times can be replayed too: the blank line is
            // skipped and the frames get rising times.
            File.WriteAllLines(path, ["""{"event":"a"}""", "", """{"event":"b"}"""]);
            var plain = FrameRecorder.ReadInbound(path);
            Assert.Equal(2, plain.Count);
            Assert.True(plain[1].Time > plain[0].Time);
        }
        finally
        {
            File.Delete(path);
        }
    }

    [Fact]
    public void Without_a_connection_the_endpoint_fails_like_a_missing_host_class()
    {
        var endpoint = new StreamEndpoint(null);
        Assert.Throws<HostCallException>(() => endpoint.CallStatic("c", "m", "a"));
        using var stream = new MemoryStream();
        endpoint.Attach(stream);
        endpoint.CallStatic("c", "m", "a");
        Assert.Equal("{\"class\":\"c\",\"method\":\"m\",\"arg\":\"a\"}\n", Encoding.UTF8.GetString(stream.ToArray()));
        endpoint.Detach(stream);
        Assert.Throws<HostCallException>(() => endpoint.CallStatic("c", "m", "a"));
    }

    [Fact]
    public void A_host_that_attaches_after_the_room_came_up_hears_unity_ready_once()
    {
        const string Ready = "{\"event\":\"unity.ready\",\"data\":null}";
        var endpoint = new StreamEndpoint(null);
        // The call fails, yet the endpoint remembers the frame with its class and method for hosts
        // that attach later.
        Assert.Throws<HostCallException>(() => endpoint.CallStatic("c", "m", Ready)); // the room came up with nobody there
        using var log = Log.Capture();

        using var late = new MemoryStream();
        // The repeat is written during Attach, so it comes ahead of the ordinary call that
        // follows.
        endpoint.Attach(late);
        endpoint.CallStatic("c", "m", "a");
        using var next = new MemoryStream();
        // Attaching a second stream without detaching the first moves the output over; the first
        // receives nothing more.
        endpoint.Attach(next);

        var readyFrame = HostFrames.Outbound("c", "m", Ready) + "\n";
        Assert.Equal(readyFrame + "{\"class\":\"c\",\"method\":\"m\",\"arg\":\"a\"}\n", Encoding.UTF8.GetString(late.ToArray()));
        Assert.Equal(readyFrame, Encoding.UTF8.GetString(next.ToArray()));
        Assert.Equal(2, log.Messages.Count(m => m.Contains("Resent \"unity.ready\"", StringComparison.Ordinal)));

        // A host already there when the room comes up hears it from the view itself, not again on attach.
        var early = new StreamEndpoint(null);
        using var waiting = new MemoryStream();
        early.Attach(waiting);
        early.CallStatic("c", "m", Ready);
        Assert.Equal(readyFrame, Encoding.UTF8.GetString(waiting.ToArray()));
    }
}
