/*
 * Checks when a streamed utterance counts as finished and what is then reported. The clip is much
 * longer than the speech, so the end is found by comparing the playhead with the number of real
 * samples, with a time limit in case the playhead stalls. Pumping the device moves the playhead
 * and stepping the room moves game time, so a test can advance one without the other. The
 * remaining tests cover a repeated completion and the exact messages and log lines.
 */
using PetRoom.Engine;

namespace PetRoom.View.Tests.Chat;

// The audible end of a streamed utterance, its completion and the exact reports.
public sealed class PlaybackCompletionTests : IDisposable
{
    // 37.5 device blocks: the playhead passes the last real sample in the middle of block 38.
    private const int Samples = 38400;

    private readonly PlaybackScene _s = new();

    public void Dispose() => _s.Dispose();

    [Fact]
    public void It_completes_in_the_frame_the_playhead_reaches_the_last_real_sample_though_the_clip_is_far_longer()
    {
        _s.Utterance(1, Samples);
        _s.Room.Step();
        var item = _s.Queue.CurrentPlaying!;
        var source = item.audioSource!;
        // With the clip over ten times longer than the speech, reaching the clip's end cannot be
        // what completes the utterance.
        Assert.True(item.audioClip!.Samples > Samples * 10);

        var playhead = 0;
        for (var i = 0; i < 100 && _s.Queue.CurrentPlaying is not null; i++)
        {
            // The order matters: pump, note the playhead, then step, so the noted value is the one
            // the queue sees in that step. If the utterance is still current on the next pass,
            // that playhead must have been short of the end.
            Assert.True(playhead < Samples, $"still playing at playhead {playhead}");
            _s.Device.Pump(AudioMixer.BlockFrames);
            playhead = source.TimeSamples;
            _s.Room.Step();
        }

        Assert.Equal(["started 1", "completed 1"], _s.Reports());
        // The playhead moves in whole blocks and can overshoot by at most one block less one
        // sample.
        Assert.InRange(playhead, Samples, Samples + AudioMixer.BlockFrames - 1);
        Assert.True(_s.Now < item.tailDeadlineRealtime, "ended by the playhead, not the deadline");
        Assert.Equal(2, _s.Queue.ExpectedPlayOrder);
        Assert.True(_s.Queue.IsKeyCompleted(PlaybackScene.Key(1)));
        // The source must let go of the finished clip.
        Assert.Null(source.Clip);
    }

    [Fact]
    public void A_stalled_playhead_ends_at_the_tail_deadline_set_when_the_drain_was_first_seen()
    {
        _s.Utterance(1, Samples);
        _s.Room.Step();
        var item = _s.Queue.CurrentPlaying!;
        // The drain is seen when the last sample has been read from the queue, which happens
        // before the playhead gets there; the check below relies on that gap.
        for (var i = 0; i < 100 && !item.drainObserved; i++) _s.PumpAndStep();
        Assert.True(item.drainObserved);
        var playhead = item.audioSource!.TimeSamples;
        Assert.True(playhead < Samples);
        // The deadline is the time of the drain plus the playing time still left plus a safety
        // margin. With 4000 samples left, for example, it is 4000 / Rate seconds plus the margin,
        // compared to four decimals.
        Assert.Equal(_s.Now + ((Samples - playhead) / (float)PlaybackScene.Rate) + PlaybackQueue.AudibleTailSafetySeconds, item.tailDeadlineRealtime, 4);

        // The device takes nothing more: the playhead stays where it is.
        while (_s.Queue.CurrentPlaying is not null)
        {
            Assert.True(_s.Now < item.tailDeadlineRealtime);
            _s.Room.Step();
        }

        Assert.True(_s.Now >= item.tailDeadlineRealtime);
        // Completion falls in the first frame at or after the deadline, so it is late by less than
        // one step of a sixtieth of a second.
        Assert.True(_s.Now - item.tailDeadlineRealtime < 1f / 60f);
        Assert.Equal(["started 1", "completed 1"], _s.Reports());
    }

    [Fact]
    public void A_second_completion_of_the_same_key_does_nothing()
    {
        _s.Utterance(1);
        _s.Utterance(2);
        _s.Room.Step();
        // The key is kept in a local because the first call below makes order 2 the current
        // utterance. The second call then carries an outdated key and must not complete order 2 in
        // its place.
        var key = _s.Queue.CurrentPlaying!.key;

        _s.Queue.OnCurrentPlayFinished(key);
        _s.Queue.OnCurrentPlayFinished(key);

        Assert.Equal(["started 1", "completed 1", "started 2"], _s.Reports());
        Assert.Equal(2, _s.Queue.ExpectedPlayOrder);
    }

    [Fact]
    public void The_reports_carry_the_utterances_identity_in_order_with_an_empty_reason_unless_interrupted()
    {
        // Capturing has to begin before the first utterance, or its "started" line would be
        // missed.
        using var cap = Log.Capture();
        _s.Utterance(1);
        _s.Room.Step();
        _s.PlayOut();
        _s.Utterance(2);
        _s.Room.Step();
        _s.Send("room.ai.chat.audio.play.stop", """{"playOrder":2,"reason":"user_stop"}""");

        // Both utterances share these fields, so only playOrder and reason differ. The comparison
        // is by exact text, which also fixes the order of the fields.
        const string identity = "\"roomUserId\":\"u1\",\"visitorUserId\":\"u2\",\"epoch\":1,\"messageId\":\"m1\",\"speakerId\":\"u1\"";
        Assert.Equal(["{" + identity + ",\"playOrder\":1,\"reason\":\"\"}", "{" + identity + ",\"playOrder\":2,\"reason\":\"\"}"],
            _s.Sent("room.ai.chat.audio.play.started"));
        Assert.Equal(["{" + identity + ",\"playOrder\":1,\"reason\":\"\"}"], _s.Sent("room.ai.chat.audio.play.completed"));
        Assert.Equal(["{" + identity + ",\"playOrder\":2,\"reason\":\"user_stop\"}"], _s.Sent("room.ai.chat.audio.play.interrupted"));

        var key1 = PlaybackScene.Key(1);
        var key2 = PlaybackScene.Key(2);
        // The buffered milliseconds depend on timing, so only the text before and after them is
        // checked; the underrun count is left open in the same way below.
        Assert.Contains(cap.Messages, m => m.StartsWith("[RoomAI][Playback] started key=" + key1 + " order=1 buffered_ms=", StringComparison.Ordinal)
            && m.EndsWith(" text_source=empty", StringComparison.Ordinal));
        Assert.Contains(cap.Messages, m => m.StartsWith("[RoomAI][Playback] completed key=" + key1 + " underruns=", StringComparison.Ordinal));
        Assert.Contains("[RoomAI][Playback] interrupted key=" + key2 + " reason=user_stop", cap.Messages);
    }
}
