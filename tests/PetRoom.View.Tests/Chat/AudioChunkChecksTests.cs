/*
 * Pins the checks that need only a chunk's own fields: its identity, its format and its sample
 * rate.
 */
namespace PetRoom.View.Tests.Chat;

// The stream-free checks of a chunk, without a world.
public sealed class AudioChunkChecksTests
{
    /// <summary>
    /// The row with every field wrong expects "invalid_epoch", so the epoch is tested before the
    /// others and only the first error is reported.
    /// </summary>
    [Theory]
    [InlineData(0, 1, "m", "p", "invalid_epoch")]
    [InlineData(1, 0, "m", "p", "invalid_play_order")]
    [InlineData(1, 1, "", "p", "missing_message_id")]
    [InlineData(1, 1, "m", null, "missing_speaker_id")]
    [InlineData(-1, -1, null, null, "invalid_epoch")]
    [InlineData(1, 1, "m", "p", null)]
    public void The_identity_is_checked_in_order(int epoch, int playOrder, string? messageId, string? speakerId, string? error)
    {
        var data = new AudioChunkBuffer.AudioChunkData { epoch = epoch, playOrder = playOrder, messageId = messageId, speakerId = speakerId };

        Assert.Equal(error, AudioChunkChecks.IdentityError(data));
        // A null record stands for data that gave no chunk, and has its own reason.
        Assert.Equal("parse_failed", AudioChunkChecks.IdentityError(null));
    }

    [Theory]
    [InlineData(null, true)]
    [InlineData("", true)]
    [InlineData("PCM", true)]
    [InlineData("opus", false)]
    [InlineData(" pcm", false)]
    public void Only_pcm_is_a_supported_format(string? format, bool supported)
        => Assert.Equal(supported, AudioChunkChecks.IsSupportedFormat(format));

    /// <summary>
    /// A rate of zero or below becomes 8000 before the range is checked. Other values pass through
    /// unchanged, so 3999 is refused rather than raised to 4000.
    /// </summary>
    [Theory]
    [InlineData(0, 8000, true)]
    [InlineData(-5, 8000, true)]
    [InlineData(3999, 3999, false)]
    [InlineData(4000, 4000, true)]
    [InlineData(48000, 48000, true)]
    [InlineData(48001, 48001, false)]
    public void A_missing_rate_is_the_default_and_the_range_is_inclusive(int requested, int rate, bool accepted)
    {
        Assert.Equal(rate, AudioChunkChecks.SampleRateOf(requested));
        Assert.Equal(accepted, AudioChunkChecks.IsSampleRateAccepted(rate));
    }
}
