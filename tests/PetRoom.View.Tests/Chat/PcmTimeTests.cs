/*
 * Checks the arithmetic between sample counts, sample rates and durations. Milliseconds round
 * down, the prebuffer rounds up, and a clip length that does not fit an int throws.
 */
namespace PetRoom.View.Tests.Chat;

// Sample counts and durations: milliseconds, the prebuffer and the streamed clip's length.
public sealed class PcmTimeTests
{
    /// <summary>
    /// 7999 samples at 8000 Hz are 999.875 ms and give 999. In the last case the count times 1000
    /// is 6291456000, beyond an int, before dividing by 4000 brings it back in range.
    /// </summary>
    [Theory]
    [InlineData(8000L, 8000, 1000)]
    [InlineData(7999L, 8000, 999)]
    [InlineData(12000L, 16000, 750)]
    [InlineData(1L, 48000, 0)]
    [InlineData(500L, 0, 0)]
    [InlineData(500L, -8000, 0)]
    // Long counts do not overflow on the way to milliseconds.
    [InlineData(6_291_456L, 4000, 1_572_864)]
    public void Milliseconds_round_down_and_a_missing_rate_gives_none(long samples, int rate, int milliseconds)
        => Assert.Equal(milliseconds, PcmTime.ToMilliseconds(samples, rate));

    /// <summary>
    /// 11025 Hz for 750 ms is 8268.75 samples, so 8269 are needed.
    /// </summary>
    [Theory]
    [InlineData(16000, 750, 12000UL)]
    [InlineData(8000, 750, 6000UL)]
    [InlineData(11025, 750, 8269UL)]
    [InlineData(44100, 750, 33075UL)]
    [InlineData(48000, 0, 0UL)]
    public void The_prebuffer_rounds_up_to_a_whole_sample(int rate, int milliseconds, ulong samples)
        => Assert.Equal(samples, PcmTime.PrebufferSamples(rate, milliseconds));

    /// <summary>
    /// At 8000 Hz this is 6291456 + 31 × 8000 = 6539456 frames; only the 31 seconds depend on the
    /// rate.
    /// </summary>
    [Theory]
    [InlineData(8000, 6_539_456)]
    [InlineData(48000, 7_779_456)]
    public void The_streamed_clip_holds_the_largest_utterance_and_31_seconds(int rate, int frames)
        => Assert.Equal(frames, PcmTime.StreamingClipFrames(rate));

    /// <summary>
    /// 31 seconds at this rate, 134217727, already come to over four billion frames.
    /// </summary>
    [Fact]
    public void A_clip_length_past_the_int_range_throws_instead_of_wrapping()
        => Assert.Throws<OverflowException>(() => PcmTime.StreamingClipFrames(int.MaxValue / 16));
}
