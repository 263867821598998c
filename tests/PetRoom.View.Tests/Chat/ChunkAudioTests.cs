/*
 * Checks how a chunk's base64 text becomes PCM bytes, which byte counts pass as PCM, and which
 * reason string each refused append result maps to. The two decoding tests share one helper, which
 * encodes the text as UTF-8, decodes it into a caller-supplied buffer and returns the outcome as
 * plain values. The length and reason tests call their static functions directly, so nothing is
 * shared between cases.
 */
using System.Text;

namespace PetRoom.View.Tests.Chat;

// A chunk's audio before it reaches the stream: decoding, the length check and the refusal reasons, without a world.
public sealed class ChunkAudioTests
{
    private static (bool Ok, byte[] Pcm, string Error) Decode(string base64)
    {
        var utf8 = Encoding.UTF8.GetBytes(base64);
        // The caller owns the buffer, so its size is worked out from the encoded length before
        // decoding starts.
        var buffer = new byte[ChunkAudio.DecodedCapacity(utf8.Length)];
        var ok = ChunkAudio.TryDecode(utf8, buffer, out var pcm, out var error);
        return (ok, pcm.ToArray(), error);
    }

    /// <summary>
    /// In "AQJ=" the J carries the bits 001001: the first four complete the byte 2 and the last
    /// two, 01, are left over. "AQI=" has 00 there, so both texts must give the bytes 1, 2.
    /// </summary>
    [Theory]
    [InlineData("AAEC", new byte[] { 0, 1, 2 })]
    [InlineData("AQI=", new byte[] { 1, 2 })]
    [InlineData("", new byte[0])]
    // Stray bits after the last byte: refused by the strict decoder, taken by the general one.
    [InlineData("AQJ=", new byte[] { 1, 2 })]
    public void Base64_decodes_to_its_bytes(string base64, byte[] bytes)
    {
        var (ok, pcm, error) = Decode(base64);

        Assert.True(ok);
        Assert.Equal(bytes, pcm);
        Assert.Empty(error);
    }

    /// <summary>
    /// "AQI" uses only valid characters but lacks the padding that makes its length a multiple of
    /// four.
    /// </summary>
    [Theory]
    [InlineData("not base64!")]
    [InlineData("AQI")]
    public void Text_that_is_not_base64_is_refused_with_the_decoders_message(string base64)
    {
        var (ok, _, error) = Decode(base64);

        Assert.False(ok);
        Assert.NotEmpty(error);
    }

    /// <summary>
    /// A sample takes two bytes, so odd counts are refused; zero is even and needs its own refusal.
    /// </summary>
    [Theory]
    [InlineData(0, false)]
    [InlineData(1, false)]
    [InlineData(3, false)]
    [InlineData(2, true)]
    [InlineData(64_000, true)]
    public void Pcm_needs_some_bytes_and_an_even_count(int bytes, bool valid) => Assert.Equal(valid, ChunkAudio.HasValidPcmLength(bytes));

    /// <summary>
    /// The cast 99 matches none of the results listed above it and pins the fallback reason.
    /// </summary>
    [Theory]
    [InlineData(RoomAiPcmAppendResult.InvalidData, "invalid_pcm_length")]
    [InlineData(RoomAiPcmAppendResult.Closed, "late_chunk")]
    [InlineData(RoomAiPcmAppendResult.TooLarge, "pcm_too_large")]
    [InlineData((RoomAiPcmAppendResult)99, "append_failed")]
    public void A_refused_append_cancels_with_its_reason(RoomAiPcmAppendResult result, string reason)
        => Assert.Equal(reason, ChunkAudio.RejectionReason(result));
}
