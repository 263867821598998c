using PetRoom.Engine;

namespace PetRoom.View.Tests.Chat;

// The per-frame sweep on the real-time clock: timeouts, the underrun limit, and the grace before a cancelled
// stream's state goes.
public sealed class AudioChunkSweepTests : IDisposable
{
    private static readonly string K = AudioChunkWorld.Key();

    private readonly AudioChunkWorld _w = new();

    public void Dispose() => _w.Dispose();

    [Fact]
    public void An_unfinished_stream_is_cancelled_five_seconds_after_its_last_chunk_and_a_text_chunk_counts()
    {
        _w.Send(AudioChunkWorld.Chunk(AudioChunkWorld.Pcm(100)));
        _w.Wait(4);
        _w.Send(AudioChunkWorld.Chunk(extra: "\"audioText\":\"still talking\""));
        _w.Wait(4.9);
        Assert.False(_w.Buffer.IsInvalid(K));

        _w.Wait(0.2);

        Assert.True(_w.Buffer.IsInvalid(K));
        Assert.Equal("stream_timeout", _w.Buffer.GetInvalidReason(K));
    }

    [Fact]
    public void A_finished_stream_never_times_out()
    {
        _w.Send(AudioChunkWorld.Chunk(AudioChunkWorld.Pcm(100), extra: "\"final\":true"));

        // Just short of the time a finished stream waits for its prepare.
        _w.Wait(29.9);

        Assert.False(_w.Buffer.IsInvalid(K));
        Assert.True(_w.Buffer.HasStream(K));
    }

    [Fact]
    public void More_than_thirty_seconds_of_underrun_silence_cancels_the_stream()
    {
        const int rate = 8000;
        _w.Send(AudioChunkWorld.Chunk(AudioChunkWorld.Pcm(6000), rate));
        var read = _w.Buffer.GetStreamingClip(K)!.Reader!;
        // The clip drains the 6000 samples and then runs dry for exactly 30 s: that is still allowed.
        read(new float[6000 + (30 * rate)]);
        _w.Wait(0.1);
        Assert.False(_w.Buffer.IsInvalid(K));
        Assert.Equal(30_000, _w.Buffer.GetUnderrunMilliseconds(K));

        read(new float[1]);
        _w.Wait(0.1);

        Assert.Equal("stream_underrun_limit", _w.Buffer.GetInvalidReason(K));
    }

    [Fact]
    public void A_cancelled_stream_stays_readable_for_a_quarter_second_then_only_its_tombstone_remains()
    {
        _w.Send(AudioChunkWorld.Chunk(AudioChunkWorld.Pcm(12000)));
        var clip = _w.Buffer.GetStreamingClip(K)!;

        _w.Buffer.InvalidateKey(K, "host_says_so");
        _w.Wait(0.2);
        Assert.True(_w.Buffer.HasStream(K));
        Assert.True(_w.Buffer.TryGetSnapshot(K, out var snapshot) && snapshot.Invalid);

        _w.Wait(0.1);

        Assert.False(_w.Buffer.HasStream(K));
        Assert.True(clip.IsDestroyed);
        Assert.True(_w.Buffer.IsInvalid(K));
        Assert.Equal("host_says_so", _w.Buffer.GetInvalidReason(K));
    }
}
