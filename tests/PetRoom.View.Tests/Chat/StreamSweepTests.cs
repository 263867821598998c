namespace PetRoom.View.Tests.Chat;

// The sweep's decisions on one stream, given its counters and times, without a world.
public sealed class StreamSweepTests
{
    private static RoomAiPcmSnapshot Snapshot(long underrunSamples = 0, bool final = false)
        => new(100, 100, 0, 100, 100, final, false, underrunSamples > 0 ? 1 : 0, underrunSamples);

    [Theory]
    // 30 s of underrun at the stream's rate is still allowed; one sample more is not, final or not.
    [InlineData(240_000L, 8000, false, 10f, 10f, null)]
    [InlineData(240_001L, 8000, false, 10f, 10f, "stream_underrun_limit")]
    [InlineData(480_001L, 16000, true, 0f, 99f, "stream_underrun_limit")]
    [InlineData(480_000L, 16000, true, 0f, 99f, null)]
    // An unfinished stream times out 5 s after its last chunk, exactly then; a finished one never does.
    [InlineData(0L, 8000, false, 2f, 6.99f, null)]
    [InlineData(0L, 8000, false, 2f, 7f, "stream_timeout")]
    [InlineData(0L, 8000, true, 2f, 70f, null)]
    public void A_live_stream_is_cancelled_for_too_much_underrun_or_a_silent_host(
        long underrun, int rate, bool final, float lastChunk, float now, string? reason)
        => Assert.Equal(reason, StreamSweep.CancelReason(Snapshot(underrun, final), rate, lastChunk, now));

    [Theory]
    [InlineData(1f, 1.2f, false)]
    [InlineData(1f, 1.25f, true)]
    [InlineData(1f, 5f, true)]
    public void A_cancelled_stream_is_released_a_quarter_second_after_it_was_cancelled(float invalidAt, float now, bool due)
        => Assert.Equal(due, StreamSweep.IsReleaseDue(invalidAt, now));
}
