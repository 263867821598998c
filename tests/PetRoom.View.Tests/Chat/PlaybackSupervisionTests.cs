namespace PetRoom.View.Tests.Chat;

// The per-frame verdicts on the playing utterance and the waiting head, and the tail deadline, without a world.
public sealed class PlaybackSupervisionTests
{
    [Theory]
    // Silent with data left, past the half-second grace: stopped; at the grace exactly too.
    [InlineData(0.5f, false, false, false, true)]
    [InlineData(0.49f, false, false, false, false)]
    // Silent because all data was played: not stopped (the audible end decides); still playing: not stopped.
    [InlineData(2f, false, false, true, false)]
    [InlineData(2f, false, true, false, false)]
    // A destroyed source counts as stopped even once drained, but not within the grace.
    [InlineData(2f, true, false, true, true)]
    [InlineData(0.1f, true, false, false, false)]
    public void A_source_counts_as_stopped_after_the_grace_when_destroyed_or_silent_with_data_left(
        float sinceStart, bool destroyed, bool playing, bool drained, bool stopped)
        => Assert.Equal(stopped, PlaybackSupervision.HasSourceStopped(sinceStart, destroyed, playing, drained));

    [Theory]
    [InlineData(4.99f, false)]
    [InlineData(5f, true)]
    public void Without_an_intake_the_playing_utterance_waits_five_seconds(float sinceStart, bool overdue)
        => Assert.Equal(overdue, PlaybackSupervision.IsIntakeOverdue(sinceStart));

    [Theory]
    // No intake: 5 s after the prepare, whatever the chunks.
    [InlineData(false, 14.9f, 10f, 14f, false, null)]
    [InlineData(false, 15f, 10f, 14f, true, "audio_buffer_missing")]
    // No chunk yet (last time not above 0): counted from the prepare.
    [InlineData(true, 15f, 10f, -1f, false, "stream_timeout")]
    [InlineData(true, 14.9f, 10f, 0f, false, null)]
    // Counted from the last chunk; a final stream never times out here.
    [InlineData(true, 18.9f, 10f, 14f, false, null)]
    [InlineData(true, 19f, 10f, 14f, false, "stream_timeout")]
    [InlineData(true, 99f, 10f, 14f, true, null)]
    public void The_head_is_cancelled_when_its_audio_or_the_intake_is_missing_for_five_seconds(
        bool hasIntake, float now, float enqueued, float lastChunk, bool final, string? reason)
        => Assert.Equal(reason, PlaybackSupervision.HeadTimeoutReason(hasIntake, now, enqueued, lastChunk, final));

    [Theory]
    // 8000 frames left at 16 kHz: half a second, plus the 0.15 s margin.
    [InlineData(16000L, 8000L, 16000, 10f, 10.65f)]
    // The playhead past the last sample leaves only the margin.
    [InlineData(100L, 500L, 16000, 2f, 2.15f)]
    // No rate known: counted at one frame per second rather than dividing by zero.
    [InlineData(3L, 0L, 0, 1f, 4.15f)]
    public void The_tail_deadline_is_the_frames_left_at_the_rate_plus_the_margin(long last, long playhead, int rate, float now, float deadline)
        => Assert.Equal(deadline, AudibleEnd.TailDeadline(last, playhead, rate, now), 4);
}
