/*
 * Checks which chunks the PCM queue takes, how byte pairs turn into float samples, and how its
 * byte cap is counted. xUnit creates the class anew for each test case, so every case starts with
 * an empty, open queue. Most tests append, check the returned result, and then read the samples
 * back or look at the received count in a snapshot.
 */
namespace PetRoom.View.Tests.Chat;

// What an append accepts, how bytes become samples, and the byte cap.
public sealed class PcmQueueAppendTests
{
    /// <summary>
    /// In bytes, not samples: 12582912 bytes are 6291456 samples of two bytes each.
    /// </summary>
    private const long Cap = 12582912;

    private readonly RoomAiPcmQueue _queue = new();

    /// <summary>
    /// The output is exactly as long as what is buffered, so the read empties the queue and adds no
    /// silence that would upset the comparison.
    /// </summary>
    private float[] ReadAll()
    {
        var output = new float[_queue.Snapshot().BufferedSamples];
        _queue.Read(output);
        return output;
    }

    /// <summary>
    /// The bytes 00 80 form 0x8000, which is -32768 and gives -1. The largest value, 0x7FFF, gives
    /// 32767/32768, so +1 is not reachable.
    /// </summary>
    [Theory]
    [InlineData(new byte[] { 0x00, 0x80 }, -1f)]
    [InlineData(new byte[] { 0xFF, 0x7F }, 32767f / 32768f)]
    [InlineData(new byte[] { 0x01, 0x00 }, 1f / 32768f)]
    [InlineData(new byte[] { 0x00, 0x01 }, 256f / 32768f)] // the second byte is the high one
    [InlineData(new byte[] { 0xFF, 0xFF }, -1f / 32768f)]
    [InlineData(new byte[] { 0x00, 0x00 }, 0f)]
    public void Samples_are_signed_16_bit_little_endian_over_32768(byte[] bytes, float expected)
    {
        Assert.Equal(RoomAiPcmAppendResult.Appended, _queue.AppendPcm16(bytes, Cap));

        Assert.Equal([expected], ReadAll());
    }

    [Fact]
    public void Every_16_bit_value_decodes_exactly_also_in_the_vector_body_and_the_scalar_tail()
    {
        // All 65536 values, then 3 more so the length is no multiple of any vector width.
        const int count = 65536 + 3;
        var bytes = new byte[count * 2];
        var expected = new float[count];
        for (var i = 0; i < count; i++)
        {
            // For i from 0 to 65535 this runs from -32768 to 32767; the last three values wrap
            // round to -32768, -32767 and -32766. Dividing by 32768, a power of two, is exact in a
            // float, which is why the test can compare without a tolerance.
            var value = (short)(i - 32768);
            bytes[2 * i] = (byte)value;
            bytes[2 * i + 1] = (byte)(value >> 8);
            expected[i] = value / 32768f;
        }

        Assert.Equal(RoomAiPcmAppendResult.Appended, _queue.AppendPcm16(bytes, Cap));

        Assert.Equal(expected, ReadAll());
    }

    [Fact]
    public void The_span_overload_reads_only_the_given_bytes()
    {
        // The last two bytes stand for leftovers in a larger buffer. If the span's length were
        // ignored, they would show up as a third sample.
        var pooled = new byte[] { 0x00, 0x80, 0xFF, 0x7F, 0x11, 0x22 };

        Assert.Equal(RoomAiPcmAppendResult.Appended, _queue.AppendPcm16(pooled.AsSpan(0, 4), Cap));

        Assert.Equal([-1f, 32767f / 32768f], ReadAll());
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(3)]
    public void Empty_and_odd_chunks_are_invalid_data(int length)
    {
        Assert.Equal(RoomAiPcmAppendResult.InvalidData, _queue.AppendPcm16(new byte[length], Cap));
        // Null is answered like an empty chunk, with a result and not an exception. The received
        // count must stay at zero after both refusals.
        Assert.Equal(RoomAiPcmAppendResult.InvalidData, _queue.AppendPcm16(null, Cap));
        Assert.Equal(0, _queue.Snapshot().ReceivedSamples);
    }

    [Fact]
    public void The_cap_counts_every_byte_the_stream_ever_took_and_refuses_a_chunk_whole()
    {
        // This leaves room for exactly two bytes. The four-byte chunk is then refused as a whole
        // and not cut to fit, a two-byte chunk lands exactly on the cap and is taken, and the next
        // one is too large.
        Assert.Equal(RoomAiPcmAppendResult.Appended, _queue.AppendPcm16(new byte[Cap - 2], Cap));
        // What was read out still counts against the cap.
        _queue.Read(new float[1024]);

        Assert.Equal(RoomAiPcmAppendResult.TooLarge, _queue.AppendPcm16(new byte[4], Cap));
        Assert.Equal((Cap - 2) / 2, _queue.Snapshot().ReceivedSamples); // nothing of it was queued
        Assert.Equal(RoomAiPcmAppendResult.Appended, _queue.AppendPcm16(new byte[2], Cap));
        Assert.Equal(RoomAiPcmAppendResult.TooLarge, _queue.AppendPcm16(new byte[2], Cap));
        Assert.Equal(Cap / 2, _queue.Snapshot().ReceivedSamples);
    }

    [Fact]
    public void After_the_final_chunk_or_invalidation_appends_are_closed()
    {
        Assert.Equal(RoomAiPcmAppendResult.Appended, _queue.AppendPcm16(new byte[4], Cap));
        // MarkFinal returns true only for the call that ends an open stream: a repeat gives false,
        // and so does a call after Invalidate.
        Assert.True(_queue.MarkFinal());
        Assert.False(_queue.MarkFinal());
        Assert.Equal(RoomAiPcmAppendResult.Closed, _queue.AppendPcm16(new byte[4], Cap));
        // Closed is checked before the cap.
        Assert.Equal(RoomAiPcmAppendResult.Closed, _queue.AppendPcm16(new byte[4], 0));

        var cancelled = new RoomAiPcmQueue();
        cancelled.Invalidate();
        Assert.Equal(RoomAiPcmAppendResult.Closed, cancelled.AppendPcm16(new byte[4], Cap));
        Assert.False(cancelled.MarkFinal());
        // Two samples are the four bytes appended first; the refused chunks added nothing to the
        // count.
        Assert.Equal(2, _queue.Snapshot().ReceivedSamples);
    }
}
