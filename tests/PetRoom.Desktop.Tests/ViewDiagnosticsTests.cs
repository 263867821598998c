/*
 * Checks the periodic diagnostics line: when it is written, what it counts, and that its text can
 * be parsed back. Time is a manual source that the tests advance, so intervals and frame rates
 * come out exact. One test drives frames and reads the lines from the captured log; two others
 * fill a world with objects or chat messages and take a reading directly, without waiting for an
 * interval.
 */
using PetRoom.Desktop.Tests.Host;
using PetRoom.Engine;
using PetRoom.View;

namespace PetRoom.Desktop.Tests;

public sealed class ViewDiagnosticsTests : IDisposable
{
    private readonly World _world = new(new ManualClock());
    private readonly ManualTime _time = new();

    public void Dispose() => _world.Dispose();

    [Fact]
    public void A_line_comes_once_per_interval_with_the_frame_rate_and_longest_frame_since_the_last()
    {
        // The interval is 2 seconds and is counted from this construction, not from the first
        // frame.
        var diagnostics = new ViewDiagnostics(_world, 2, _time);
        using var cap = Log.Capture();

        // 1.9 s of 10 ms frames with one 260 ms stall: no line yet; the frame that passes 2 s writes it.
        for (var i = 0; i < 165; i++) Frame(diagnostics, i == 80 ? 260 : 10);
        Assert.Empty(Lines(cap));
        Frame(diagnostics, 100);
        var first = Assert.Single(Lines(cap));
        // 164 frames of 10 ms and one of 260 make 1900 ms; the 100 ms frame reaches 2000. That is
        // 166 frames in 2 s, or 83 a second, with 260 as the longest.
        Assert.Equal(260, first.LongestMs, 3);
        Assert.Equal(166 / 2.0, first.FramesPerSecond, 1);

        // The next interval starts afresh: steady 20 ms frames, no stall carried over.
        for (var i = 0; i < 100; i++) Frame(diagnostics, 20);
        // 100 frames of 20 ms are again exactly 2 s, so one more line appears, with 50 frames a
        // second.
        Assert.Equal(2, Lines(cap).Count);
        Assert.Equal((20d, 50d), (Lines(cap)[1].LongestMs, Lines(cap)[1].FramesPerSecond));
        Assert.All(cap.Of(LogLevel.Info), m => Assert.StartsWith(DiagnosticsLine.Prefix, m, StringComparison.Ordinal));
    }

    [Fact]
    public void Objects_and_loaded_clips_are_counted_through_the_world()
    {
        var shared = AudioClip.Create("shared", 800, 1, 8000, stream: false);
        var gone = AudioClip.Create("gone", 800, 1, 8000, stream: false);
        new GameObject("a", _world).AddComponent<AudioSource>().Clip = shared;
        var inactive = new GameObject("b", _world);
        inactive.AddComponent<AudioSource>().Clip = shared;
        inactive.SetActive(false);
        new GameObject("c", _world).AddComponent<AudioSource>().Clip = gone;
        new GameObject("d", _world).AddComponent<AudioSource>();
        // The source on "c" still refers to this clip, which must no longer be counted once
        // destroyed.
        EngineObject.DestroyImmediate(gone);

        var reading = new ViewDiagnostics(_world, 1, _time).Read(_time.GetTimestamp());

        // All four objects count, the inactive one too. The clip shared by "a" and "b" counts
        // once, and "d" has none, which leaves 1.
        Assert.Equal((4, 1, 0, 0, 0), (reading.Objects, reading.Clips, reading.Streams, reading.Queued, reading.Tasks));
        Assert.True(reading.Threads > 1);
        Assert.True(reading.HeapMiB > 0);
    }

    [Fact]
    public void Chunk_streams_and_waiting_utterances_are_read_from_the_chat_components()
    {
        using (Log.Capture())
        {
            new GameObject(AndroidRoomBridge.ObjectName, _world).AddComponent<AndroidRoomBridge>();
            new GameObject(nameof(ProtocolDispatcher), _world).AddComponent<ProtocolDispatcher>();
            new GameObject(nameof(AudioChunkBuffer), _world).AddComponent<AudioChunkBuffer>();
            new GameObject(nameof(PlaybackQueue), _world).AddComponent<PlaybackQueue>();
            // Frames are run before the messages so the components are up when these arrive, and
            // again afterwards so the posted calls are handled.
            _world.StepFrames(2);
            foreach (var order in new[] { 1, 2, 3 })
            {
                Post("room.ai.chat.audio.play.prepare", $$"""{"roomUserId":"u","visitorUserId":"u","epoch":1,"messageId":"m{{order}}","speakerId":"u","speakerRole":"my_pet","playOrder":{{order}},"content":"hi"}""");
                // The chunk carries the same messageId as its prepare message and is not final, so
                // each of the three streams stays open.
                Post("room.ai.chat.audio.chunk", $$"""{"roomUserId":"u","visitorUserId":"u","epoch":1,"messageId":"m{{order}}","speakerId":"u","speakerRole":"my_pet","playOrder":{{order}},"audioB64":"AAAAAA==","sampleRate":8000,"format":"pcm","final":false}""");
            }
            _world.StepFrames(2);
        }

        var reading = new ViewDiagnostics(_world, 1, _time).Read(_time.GetTimestamp());

        Assert.Equal(3, reading.Streams);
        // The first utterance may already have left the queue for playback, so 2 is as good as 3.
        Assert.InRange(reading.Queued, 2, 3);
    }

    [Fact]
    public void The_line_reads_back_field_for_field_and_a_line_without_every_field_is_refused()
    {
        var line = new DiagnosticsLine(12.3, 9.8, 40, 7, 2, 812, 2, 1, 37, 3, 15, 59.9, 18.4);

        Assert.True(DiagnosticsLine.TryParse("03:14:07.123 INFO  " + line, out var back));
        // The line prints the longest frame in whole milliseconds, so 18.4 comes back as 18. The
        // time and level in front of the prefix do not disturb the parser.
        Assert.Equal(line with { LongestMs = 18 }, back);
        Assert.False(DiagnosticsLine.TryParse("[Diagnostics] heap=1.0MiB gen0=1", out _));
        Assert.False(DiagnosticsLine.TryParse("[Host] heap=1.0MiB", out _));
    }

    /// <summary>
    /// The data is pasted in as it stands, without quoting, so it must already be valid JSON.
    /// </summary>
    private void Post(string name, string data)
        => _world.PostHostCall(AndroidRoomBridge.ObjectName, nameof(AndroidRoomBridge.OnNativeRoomMessage), "{\"event\":\"" + name + "\",\"data\":" + data + "}");

    private void Frame(ViewDiagnostics diagnostics, int ms)
    {
        // Time moves first, so that the frame start sees the full length of the frame before it.
        _time.Advance(TimeSpan.FromMilliseconds(ms));
        diagnostics.FrameStarted();
    }

    /// <summary>
    /// An Info line that does not parse throws, so a stray or malformed line fails the test instead
    /// of being skipped.
    /// </summary>
    private static List<DiagnosticsLine> Lines(LogCapture cap)
        => cap.Of(LogLevel.Info).Select(m => DiagnosticsLine.TryParse(m, out var r) ? r : throw new InvalidOperationException(m)).ToList();
}
