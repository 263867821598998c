/*
 * Fills the intake with streams of known sample counts and moves the manual clock past the limits
 * to see which streams go, and with what trace. Two ways out are told apart throughout: a stream
 * that is let go leaves no invalid reason, while a cancelled or refused one does. The cap tests
 * set BufferedAudioCap before sending anything, so their sums start from zero.
 */
using PetRoom.Engine;

namespace PetRoom.View.Tests.Chat;

// Bounded audio memory: finished streams never prepared are let go after a while, and all streams together hold
// at most a capped amount, finished unprepared ones giving way first.
public sealed class AudioRetentionTests : IDisposable
{
    private readonly AudioChunkWorld _w = new();

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// Sends one chunk. The messageId in extra follows the default m1 in the JSON and so replaces
    /// it; a repeated id adds to the same stream, as "a" does below.
    /// </summary>
    private void Utterance(string messageId, int samples, bool final)
        => _w.Send(AudioChunkWorld.Chunk(AudioChunkWorld.Pcm(samples), extra: "\"messageId\":\"" + messageId + "\"" + (final ? ",\"final\":true" : "")));

    private static string Key(string messageId) => AudioChunkWorld.Key(messageId: messageId);

    [Fact]
    public void Finished_streams_never_prepared_are_let_go_after_thirty_seconds_without_a_tombstone_and_told_once()
    {
        Utterance("m1", 100, final: true);
        Utterance("m2", 100, final: true);
        Utterance("m3", 100, final: true);
        Utterance("live", 100, final: false);
        _w.Wait(4);
        Utterance("live", 100, final: false);
        // 4 + 25.9 = 29.9 s, just inside the limit for the finished streams; the 0.2 s step below
        // takes them to 30.1 s.
        _w.Wait(25.9);
        Assert.True(_w.Buffer.HasStream(Key("m1")));

        using var cap = Log.Capture();
        _w.Wait(0.2);

        Assert.False(_w.Buffer.HasStream(Key("m1")));
        Assert.False(_w.Buffer.HasStream(Key("m3")));
        // No tombstone: a prepare that still comes waits for audio, and the playback queue reports its timeout.
        Assert.False(_w.Buffer.IsInvalid(Key("m1")));
        Assert.Single(cap.Messages, m => m.Contains("let go of 3 finished streams", StringComparison.Ordinal));
        // The live stream was never final, so it fell to the five-second timeout after its chunk
        // at 4 s. That is a cancellation with a reason, and it is not among the 3 let go.
        Assert.Equal("stream_timeout", _w.Buffer.GetInvalidReason(Key("live")));
    }

    [Fact]
    public void Over_the_cap_finished_unprepared_streams_give_way_oldest_first()
    {
        _w.Buffer.BufferedAudioCap = AudioRetention.BytesOf(1000);
        Utterance("old", 400, final: true);
        _w.Wait(1);
        Utterance("newer", 400, final: true);
        _w.Wait(1);

        // 400 + 400 + 400 = 1200 samples would pass the cap of 1000; dropping "old" alone brings
        // it to 800, so "newer" stays.
        Utterance("next", 400, final: false);

        Assert.False(_w.Buffer.HasStream(Key("old")));
        Assert.True(_w.Buffer.HasStream(Key("newer")));
        Assert.False(_w.Buffer.IsInvalid(Key("next")));
        Assert.Equal(AudioRetention.BytesOf(800), _w.Buffer.BufferedAudioBytes);
    }

    [Fact]
    public void When_nothing_can_give_way_new_audio_is_refused_as_too_large_and_warned_once_per_burst()
    {
        _w.Buffer.BufferedAudioCap = AudioRetention.BytesOf(1000);
        Utterance("a", 900, final: false);
        using var cap = Log.Capture();

        Utterance("b", 200, final: false);
        Utterance("c", 200, final: false);
        // 900 + 50 = 950 still fits, whereas "b" and "c" would each have made 1100. A refusal hits
        // only the stream that asked.
        Utterance("a", 50, final: false);

        Assert.Equal("pcm_too_large", _w.Buffer.GetInvalidReason(Key("b")));
        Assert.Equal("pcm_too_large", _w.Buffer.GetInvalidReason(Key("c")));
        Assert.False(_w.Buffer.IsInvalid(Key("a")));
        Assert.Single(cap.Of(LogLevel.Warning), m => m.Contains("buffered audio cap", StringComparison.Ordinal));

        // Once the held audio has gone, the next refusal is told again.
        _w.Wait(5.1);
        // The 5.1 s step times "a" out, and this one outlasts the quarter-second grace in which
        // its samples are still held. Only then does "d" fit, leaving "e" to be refused at 1100.
        _w.Wait(0.3);
        Utterance("d", 900, final: false);
        Utterance("e", 200, final: false);
        Assert.Equal(2, cap.Of(LogLevel.Warning).Count(m => m.Contains("buffered audio cap", StringComparison.Ordinal)));
    }
}
