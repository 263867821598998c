/*
 * Checks how the playback queue admits, orders, times out and refuses utterances. Tests send
 * prepares and chunks through the scene, step the room's clock, and then compare the host reports
 * with the queue's own state. An utterance starts when its play order equals the expected one,
 * which begins at 1, so tests that need items to stay waiting leave order 1 out. Warnings and
 * errors are read from a log capture opened just before the call of interest.
 */
using PetRoom.Engine;

namespace PetRoom.View.Tests.Chat;

// The queue: play order, the waiting head and its timeout, refusals, and registration with the dispatcher.
public sealed class PlaybackQueueTests : IDisposable
{
    private readonly PlaybackScene _s = new();

    public void Dispose() => _s.Dispose();

    [Fact]
    public void Play_order_wins_over_arrival_order_and_the_next_starts_when_the_first_completes()
    {
        _s.Utterance(2);
        _s.Utterance(1);
        _s.Room.Step();

        Assert.Equal(["started 1"], _s.Reports());
        // The playing utterance has left the list, so only order 2 is still in it.
        Assert.Equal(2, Assert.Single(_s.Queue.Queue).playOrder);

        // PlayOut stops at the first frame with nothing playing, so this also shows that 2 starts
        // in the frame in which 1 completes.
        _s.PlayOut();

        Assert.Equal(["started 1", "completed 1", "started 2", "completed 2"], _s.Reports());
        Assert.Equal(3, _s.Queue.ExpectedPlayOrder);
    }

    [Fact]
    public void A_gap_in_the_play_order_waits_and_the_head_timeout_never_looks_at_it()
    {
        _s.Utterance(2);
        // Six seconds is past the five-second head timeout, but order 2 is not the expected order
        // 1, so the timeout does not apply to it.
        _s.StepSeconds(6);

        Assert.Empty(_s.Reports());
        Assert.Equal(2, Assert.Single(_s.Queue.Queue).playOrder);
        Assert.Null(_s.Queue.CurrentPlaying);
    }

    [Fact]
    public void A_head_without_audio_times_out_five_seconds_after_its_prepare_and_takes_its_epoch_along()
    {
        _s.Prepare(1);
        _s.Utterance(2);
        // No frame has run since the prepare, so this is still its time.
        var prepared = _s.Now;

        // Stops just short of five seconds; the 0.1 s step below then crosses the limit.
        _s.Room.StepUntil(() => _s.Now - prepared >= 4.95f);
        Assert.Empty(_s.Reports());

        _s.StepSeconds(0.1);
        Assert.Equal(["interrupted 1 stream_timeout"], _s.Reports());
        Assert.Empty(_s.Queue.Queue);
        // Order 2 had all its audio, yet it is cancelled together with the head it was waiting
        // for.
        Assert.True(_s.Queue.IsKeyMarkedInvalid(PlaybackScene.Key(2)));
        Assert.Equal(1, _s.Queue.ExpectedPlayOrder);
    }

    [Fact]
    public void A_head_whose_chunks_stop_times_out_after_the_last_chunk_unless_it_is_final()
    {
        _s.Prepare(1);
        _s.StepSeconds(3);
        // The chunk restarts the wait: the check below still finds no report about 7.9 s after the
        // prepare, well past five seconds. It is short and not final, so playback does not start
        // either.
        _s.Chunk(1, 100, final: false);
        var lastChunk = _s.Now;

        _s.Room.StepUntil(() => _s.Now - lastChunk >= 4.9f);
        Assert.Empty(_s.Reports());
        _s.StepSeconds(0.2);

        Assert.Equal(["interrupted 1 stream_timeout"], _s.Reports());
    }

    [Fact]
    public void The_ninth_waiting_utterance_is_refused_without_a_report()
    {
        for (var order = 2; order <= 9; order++) _s.Prepare(order);
        using var cap = Log.Capture();

        _s.Prepare(10);

        Assert.Equal(["[RoomAI][Playback] queue full, reject key=" + PlaybackScene.Key(10)], cap.Of(LogLevel.Warning));
        Assert.Equal(8, _s.Queue.Queue.Count);
        Assert.False(_s.Queue.IsKeyPrepared(PlaybackScene.Key(10)));
        // Order 10 is behind eight waiting ones, so its turn, and with it the report, has not
        // come.
        Assert.Empty(_s.Reports());
    }

    [Fact]
    public void The_same_prepare_twice_is_queued_once()
    {
        using var cap = Log.Capture();
        _s.Prepare(1);
        _s.Prepare(1);

        Assert.Single(_s.Queue.Queue);
        Assert.Equal(["[RoomAI][Playback] prepared key=" + PlaybackScene.Key(1) + " order=1"], cap.Messages.Where(m => m.Contains("prepared", StringComparison.Ordinal)));
    }

    /// <summary>
    /// The key reads room, visitor, epoch, play order, message and speaker. No visitor is sent,
    /// hence the empty second part, and a missing field leaves its own part empty. Play order 0 is
    /// refused because orders count from 1.
    /// </summary>
    [Theory]
    [InlineData("""{"roomUserId":"u1","epoch":1,"messageId":"m1","speakerId":"u1","playOrder":0}""", "u1||1|0|m1|u1")]
    [InlineData("""{"roomUserId":"u1","epoch":1,"speakerId":"u1","playOrder":1}""", "u1||1|1||u1")]
    [InlineData("""{"roomUserId":"u1","epoch":1,"messageId":"m1","playOrder":1}""", "u1||1|1|m1|")]
    public void A_prepare_without_play_order_message_or_speaker_is_refused(string data, string key)
    {
        using var cap = Log.Capture();
        _s.Send("room.ai.chat.audio.play.prepare", data);

        Assert.Equal(["[RoomAI][Playback] invalid prepare key=" + key], cap.Of(LogLevel.Warning));
        Assert.Empty(_s.Queue.Queue);
    }

    [Fact]
    public void A_stale_epoch_is_refused_and_unreadable_data_is_logged()
    {
        _s.Prepare(1, epoch: 3);
        using var cap = Log.Capture();

        _s.Prepare(1, epoch: 2, messageId: "old");
        // Called directly with an array where an object is expected; the failure is logged as an
        // error and does not reach the caller.
        _s.Queue.OnPlayPrepare("[1]");

        Assert.Contains("[RoomAI][Playback] ignore stale epoch=2", cap.Of(LogLevel.Warning));
        Assert.StartsWith("[RoomAI][Playback] prepare failed: ", Assert.Single(cap.Of(LogLevel.Error)), StringComparison.Ordinal);
        Assert.Equal("m1", Assert.Single(_s.Queue.Queue).messageId);
    }

    [Fact]
    public void Room_init_tells_the_queue_who_the_viewer_is()
    {
        using var cap = Log.Capture();
        // The scene has already set the viewer to u1, so viewer7 can only come from this event.
        _s.Send("room.init", """{"roomUserId":"owner7","currentUserId":"viewer7","mode":"visit"}""");

        Assert.Equal("viewer7", _s.Queue.CurrentUserId);
        Assert.Contains("[JNI] PlaybackQueue currentUserId=viewer7", cap.Messages);
        Assert.Contains("[RoomAI][Playback] currentUserId=viewer7", cap.Messages);
    }
}
