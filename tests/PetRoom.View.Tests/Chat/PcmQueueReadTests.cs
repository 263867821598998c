/*
 * Checks what a read delivers and how it moves the counters for rendered frames, consumed samples,
 * underruns and the last valid frame. Samples are appended with consecutive values so that order
 * and position show in the output, then read in blocks of chosen sizes. Three states matter: an
 * open stream counts missing samples as underrun, a finished one runs out without underrun, and an
 * invalidated one gives only silence. The last tests cover when enough is buffered to start
 * playing.
 */
namespace PetRoom.View.Tests.Chat;

// What the clip's reader gets, and the counters that say how much was heard, missed or is left.
public sealed class PcmQueueReadTests
{
    private const long Cap = 12582912;

    private readonly RoomAiPcmQueue _queue = new();

    /// <summary>Appends samples whose values are first, first+1, ... in units of 1/32768.</summary>
    private void Append(int count, int first = 1)
    {
        var bytes = new byte[count * 2];
        for (var i = 0; i < count; i++)
        {
            var v = (short)(first + i);
            bytes[2 * i] = (byte)v;
            bytes[2 * i + 1] = (byte)(v >> 8);
        }
        Assert.Equal(RoomAiPcmAppendResult.Appended, _queue.AppendPcm16(bytes, Cap));
    }

    /// <summary>
    /// NaN marks slots the read did not write. A new array is already zero, so it would pass the
    /// silence check even if the read left its tail alone.
    /// </summary>
    private static float[] Filled(int length) => Enumerable.Repeat(float.NaN, length).ToArray();

    private static float S(int v) => v / 32768f;

    [Fact]
    public void A_short_read_gives_the_queued_samples_then_silence_and_counts_one_underrun()
    {
        // The first read takes exactly what is queued and counts no underrun. The second finds 300
        // samples for 1024 frames, so 724 frames are silence and one underrun is counted.
        Append(100);
        _queue.Read(new float[100]);
        Append(300, first: 1000);
        var output = Filled(1024);

        Assert.Equal(300, _queue.Read(output));

        Assert.Equal(Enumerable.Range(1000, 300).Select(S), output[..300]);
        Assert.All(output[300..], s => Assert.Equal(0f, s));
        var s = _queue.Snapshot();
        Assert.Equal((1, 724L), (s.UnderrunCount, s.UnderrunSamples));
        Assert.Equal(400, s.LastValidOutputFrameExclusive); // 100 frames rendered before + 300
        Assert.Equal(1124, s.RenderedFrames);
        Assert.Equal((400L, 400L, 0L), (s.ReceivedSamples, s.ConsumedSamples, s.BufferedSamples));
    }

    [Fact]
    public void Before_the_first_sample_is_read_there_is_no_last_valid_frame_and_silence_still_advances_the_timeline()
    {
        Assert.Equal(-1, _queue.Snapshot().LastValidOutputFrameExclusive);

        // The empty read renders 512 frames of silence. The next ten samples fill frames 512 to
        // 521, so the exclusive end is 522, and the two reads add 512 and 502 underrun samples.
        Assert.Equal(0, _queue.Read(Filled(512)));
        Append(10);
        Assert.Equal(10, _queue.Read(new float[512]));

        var s = _queue.Snapshot();
        Assert.Equal((1024L, 522L), (s.RenderedFrames, s.LastValidOutputFrameExclusive));
        Assert.Equal((2, 502L + 512L), (s.UnderrunCount, s.UnderrunSamples));
    }

    [Fact]
    public void A_read_across_chunks_keeps_arrival_order_and_resumes_inside_the_chunk_it_stopped_in()
    {
        Append(100, first: 1);
        Append(200, first: 101);
        Append(300, first: 301);
        Append(400, first: 601);
        var first = new float[700];
        var second = new float[300];

        // The first three chunks end at samples 100, 300 and 600, so this read stops 100 samples
        // into the fourth chunk and the next must go on from there.
        Assert.Equal(700, _queue.Read(first));
        Assert.Equal(300, _queue.Read(second));

        Assert.Equal(Enumerable.Range(1, 700).Select(S), first);
        Assert.Equal(Enumerable.Range(701, 300).Select(S), second);
        var s = _queue.Snapshot();
        Assert.Equal((0, 1000L, 0L), (s.UnderrunCount, s.LastValidOutputFrameExclusive, s.BufferedSamples));
    }

    [Fact]
    public void After_the_final_chunk_running_dry_is_the_end_not_an_underrun_and_the_stream_drains()
    {
        Append(1);
        Append(1);
        _queue.MarkFinal();
        Assert.False(_queue.Snapshot().DataDrained);
        _queue.Read(new float[1]);
        Assert.False(_queue.Snapshot().DataDrained); // one sample still buffered

        // One sample is real and 1023 frames are silence, then a whole block of silence follows.
        // With the first one-frame read that makes 1 + 1024 + 1024 = 2049 rendered frames, none of
        // them an underrun because the stream is final.
        Assert.Equal(1, _queue.Read(new float[1024]));
        Assert.Equal(0, _queue.Read(new float[1024]));

        var s = _queue.Snapshot();
        Assert.True(s.DataDrained);
        Assert.Equal((0, 0L), (s.UnderrunCount, s.UnderrunSamples));
        Assert.Equal((2L, 2049L), (s.LastValidOutputFrameExclusive, s.RenderedFrames));
    }

    [Fact]
    public void An_invalidated_stream_outputs_silence_keeps_its_history_and_is_never_playable_or_drained()
    {
        Append(500);
        _queue.MarkFinal();
        _queue.Read(new float[200]);
        // The 300 unread samples are dropped without counting as consumed. Received therefore
        // stays at 500 with 200 consumed and none buffered, so received equals consumed plus
        // buffered only until a stream is invalidated.
        _queue.Invalidate();
        var output = Filled(256);

        Assert.Equal(0, _queue.Read(output));

        Assert.All(output, s => Assert.Equal(0f, s));
        var s = _queue.Snapshot();
        Assert.Equal((500L, 200L, 0L), (s.ReceivedSamples, s.ConsumedSamples, s.BufferedSamples));
        // The timeline still advances, 200 + 256 = 456 frames, but the silence is no underrun and
        // does not move the last valid frame.
        Assert.Equal((456L, 200L, 0), (s.RenderedFrames, s.LastValidOutputFrameExclusive, s.UnderrunCount));
        Assert.True(s.Invalid);
        Assert.False(s.DataDrained);
        // A prebuffer of zero asks for no samples, so the refusal here comes from the stream's
        // state.
        Assert.False(_queue.IsPlayable(16000, 0));
    }

    [Fact]
    public void Empty_and_null_outputs_read_nothing_and_render_nothing()
    {
        Append(10);

        // The cast picks the array overload for the null.
        Assert.Equal(0, _queue.Read((float[]?)null));
        Assert.Equal(0, _queue.Read([]));
        Assert.Equal((0L, 10L), (_queue.Snapshot().RenderedFrames, _queue.Snapshot().BufferedSamples));
    }

    [Theory]
    [InlineData(16000, 750, 12000)]
    [InlineData(22050, 750, 16538)] // 16537.5 rounded up
    [InlineData(24000, 1, 24)]
    public void Playable_once_the_prebuffer_is_buffered(int rate, int milliseconds, int needed)
    {
        // One sample short of the need must not be enough. For 22050 Hz and 750 ms the need is
        // 16537.5, so 16537 samples are refused and 16538 accepted.
        Append(needed - 1);
        Assert.False(_queue.IsPlayable(rate, milliseconds));

        Append(1);
        Assert.True(_queue.IsPlayable(rate, milliseconds));
    }

    [Fact]
    public void A_finished_short_utterance_is_playable_with_one_sample_but_not_with_none()
    {
        Append(1);
        Assert.False(_queue.IsPlayable(16000, 750));
        // Once final, no more samples can arrive, so waiting for the prebuffer would hold a short
        // utterance back for good. At least one sample must still be buffered.
        _queue.MarkFinal();
        Assert.True(_queue.IsPlayable(16000, 750));

        _queue.Read(new float[1]);
        Assert.False(_queue.IsPlayable(16000, 750));
    }

    [Theory]
    [InlineData(0, 750)]
    [InlineData(-16000, 750)]
    [InlineData(16000, -1)]
    public void Nonsense_rates_and_prebuffers_are_never_playable(int rate, int milliseconds)
    {
        // 20000 samples exceed the 12000 needed at 16000 Hz and the stream is final, so only the
        // arguments can cause the refusal.
        Append(20000);
        _queue.MarkFinal();

        Assert.False(_queue.IsPlayable(rate, milliseconds));
    }
}
