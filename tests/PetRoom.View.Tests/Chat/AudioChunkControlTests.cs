/*
 * Drives the audio chunk buffer with small streams and then cancels, releases or clears them. Two
 * things keep a key out afterwards: a tombstone, which records a reason for that key, and the
 * minimum accepted epoch, a floor that refuses older epochs with no record per key. The tests
 * therefore ask `IsInvalid`, `HasTombstone` and `MinimumAcceptedEpoch` separately. Each test gets
 * a new world from the field initializer, disposed at its end.
 */
using PetRoom.Engine;

namespace PetRoom.View.Tests.Chat;

// Interrupt and clear from the host, and the release operations the playback queue uses.
public sealed class AudioChunkControlTests : IDisposable
{
    private const string Tag = "[RoomAI][AudioStream] ";

    private readonly AudioChunkWorld _w = new();

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// Opens a stream with ten samples. Epochs must be started in rising order, because a newer one
    /// raises the session's epoch and makes an older one stale.
    /// </summary>
    private void Start(int epoch, int playOrder = 1)
        => _w.Send(AudioChunkWorld.Chunk(AudioChunkWorld.Pcm(10), extra: $"\"epoch\":{epoch},\"playOrder\":{playOrder}"));

    /// <summary>
    /// A missing or empty reason falls back to the event's own word, while a given one is recorded
    /// as it stands. The log line names the event's word in either case.
    /// </summary>
    [Theory]
    [InlineData("room.ai.chat.audio.interrupt", "{\"epoch\":4}", "interrupted", "interrupted epoch=4")]
    [InlineData("room.ai.chat.audio.clear", "{\"epoch\":4}", "cleared", "cleared epoch=4")]
    [InlineData("room.ai.chat.audio.interrupt", "{\"epoch\":4,\"reason\":\"user_speaking\"}", "user_speaking", "interrupted epoch=4")]
    // No epoch named: the session's current one, which the epoch-4 chunk raised to 4.
    [InlineData("room.ai.chat.audio.clear", "{\"reason\":\"\"}", "cleared", "cleared epoch=4")]
    public void A_control_event_cancels_every_stream_through_its_epoch_and_keeps_that_epoch_open(string eventName, string data, string reason, string logged)
    {
        Start(3);
        Start(4);
        using var cap = Log.Capture();

        _w.Dispatch(eventName, data);

        Assert.Contains(Tag + logged, cap.Of(LogLevel.Info));
        Assert.Equal(reason, _w.Buffer.GetInvalidReason(AudioChunkWorld.Key(epoch: 4)));
        // The floor is inclusive: epoch 4 itself may still open streams, and 3 may not.
        Assert.Equal(4, _w.Buffer.MinimumAcceptedEpoch);
        // The epoch-3 tombstone is pruned at once (below the floor), so only the floor keeps that key out.
        Assert.True(_w.Buffer.IsInvalid(AudioChunkWorld.Key(epoch: 3)));
        Assert.False(_w.Buffer.HasTombstone(AudioChunkWorld.Key(epoch: 3)));

        // A new play order of epoch 4 starts afresh; anything of epoch 3 is dropped before the session is asked.
        cap.Clear();
        // Play order 2 makes another key, so the tombstone on play order 1 of the same epoch does
        // not touch it.
        Start(4, playOrder: 2);
        Start(3, playOrder: 2);
        Assert.False(_w.Buffer.IsInvalid(AudioChunkWorld.Key(epoch: 4, playOrder: 2)));
        Assert.False(_w.Buffer.HasStream(AudioChunkWorld.Key(epoch: 3, playOrder: 2)));
        // A warning here would mean the epoch-3 chunk had passed the floor and reached the
        // stale-epoch check, which logs.
        Assert.Empty(cap.Of(LogLevel.Warning));
    }

    [Fact]
    public void Without_an_epoch_anywhere_a_clear_cancels_all_streams_and_raises_the_floor_to_the_newest()
    {
        Start(3);
        Start(5);
        // With the session gone there is no current epoch to fall back on, so the floor has to
        // come from the streams held: 5, the higher of 3 and 5.
        _w.Chat.ClearActiveSession();
        using var cap = Log.Capture();

        _w.Buffer.OnAudioClear("{}");

        Assert.Equal([Tag + "cleared all"], cap.Of(LogLevel.Info));
        Assert.True(_w.Buffer.IsInvalid(AudioChunkWorld.Key(epoch: 3)));
        Assert.Equal("cleared", _w.Buffer.GetInvalidReason(AudioChunkWorld.Key(epoch: 5)));
        Assert.Equal(5, _w.Buffer.MinimumAcceptedEpoch);
    }

    [Fact]
    public void A_control_event_with_unreadable_data_is_logged()
    {
        Start(3);
        using var cap = Log.Capture();

        // An array is valid JSON but not a control record. The failure is logged under the event's
        // word and the running stream stays as it was.
        _w.Buffer.OnAudioInterrupt("[1]");

        var error = Assert.Single(cap.Of(LogLevel.Error));
        Assert.StartsWith(Tag + "interrupted failed: ", error, StringComparison.Ordinal);
        Assert.False(_w.Buffer.IsInvalid(AudioChunkWorld.Key()));
    }

    [Fact]
    public void Cancelling_through_an_epoch_prunes_older_tombstones_but_the_floor_still_drops_their_chunks()
    {
        // A stale chunk of epoch 2 leaves a tombstone; an interrupt at epoch 3 prunes it.
        _w.Send(AudioChunkWorld.Chunk(AudioChunkWorld.Pcm(10), extra: "\"epoch\":2"));
        var staleKey = AudioChunkWorld.Key(epoch: 2);
        Assert.Equal("stale_epoch", _w.Buffer.GetInvalidReason(staleKey));

        _w.Buffer.InvalidateThroughEpoch(3, "interrupted");

        Assert.False(_w.Buffer.HasTombstone(staleKey));
        // With the tombstone gone, this answer rests on the floor alone, as 2 is below 3.
        Assert.True(_w.Buffer.IsInvalid(staleKey));
    }

    [Fact]
    public void A_released_key_keeps_its_recorded_reason_or_becomes_released_and_late_chunks_are_dropped()
    {
        Start(3, playOrder: 1);
        Start(3, playOrder: 2);
        var first = AudioChunkWorld.Key(playOrder: 1);
        var second = AudioChunkWorld.Key(playOrder: 2);
        // Recorded before the release, so `ReleaseStream` finds a reason on the second key and
        // none on the first.
        _w.Buffer.InvalidateKey(second, "stream_timeout");

        _w.Buffer.ReleaseStream(first);
        _w.Buffer.ReleaseStream(second);
        // An empty key is accepted and changes nothing.
        _w.Buffer.ReleaseStream("");
        using var cap = Log.Capture();
        Start(3, playOrder: 1);

        Assert.Empty(cap.Entries);
        Assert.Equal(("released", "stream_timeout"), (_w.Buffer.GetInvalidReason(first), _w.Buffer.GetInvalidReason(second)));
        // The late chunk must not reopen a stream for the released key.
        Assert.Equal(0, _w.Buffer.StreamCount);
    }

    [Fact]
    public void Releasing_before_an_epoch_drops_the_older_streams_as_epoch_changed()
    {
        Start(3);
        Start(4);

        // The bound is exclusive: streams of epoch 4 stay, and 4 becomes the floor.
        _w.Buffer.ReleaseStreamsBeforeEpoch(4);

        // Its "epoch_changed" tombstone falls below the floor and is pruned straight away; the floor drops its chunks.
        Assert.False(_w.Buffer.HasStream(AudioChunkWorld.Key(epoch: 3)));
        Assert.False(_w.Buffer.HasTombstone(AudioChunkWorld.Key(epoch: 3)));
        Assert.True(_w.Buffer.IsInvalid(AudioChunkWorld.Key(epoch: 3)));
        Assert.True(_w.Buffer.HasStream(AudioChunkWorld.Key(epoch: 4)));
        Assert.False(_w.Buffer.IsInvalid(AudioChunkWorld.Key(epoch: 4)));
        Assert.Equal(4, _w.Buffer.MinimumAcceptedEpoch);
    }

    [Fact]
    public void Clearing_a_message_cancels_only_its_streams()
    {
        Start(3);
        // Only the message id differs, so the two streams share epoch, speaker and play order.
        _w.Send(AudioChunkWorld.Chunk(AudioChunkWorld.Pcm(10), extra: "\"messageId\":\"m2\""));

        _w.Buffer.ClearBuffer("m1");

        Assert.Equal("message_cleared", _w.Buffer.GetInvalidReason(AudioChunkWorld.Key()));
        Assert.False(_w.Buffer.IsInvalid(AudioChunkWorld.Key(messageId: "m2")));
    }

    [Fact]
    public void Clearing_all_buffers_forgets_streams_clips_tombstones_and_the_floor()
    {
        // 12000 samples are 0.75 s at 16 kHz, the least that gives an unfinished stream its clip.
        _w.Send(AudioChunkWorld.Chunk(AudioChunkWorld.Pcm(12000)));
        var clip = _w.Buffer.GetStreamingClip(AudioChunkWorld.Key())!;
        _w.Buffer.InvalidateThroughEpoch(3, "interrupted");

        _w.Buffer.ClearAllBuffers();

        Assert.True(clip.IsDestroyed);
        // `int.MinValue` is the floor's unset state, which no epoch can fall below.
        Assert.Equal((0, int.MinValue), (_w.Buffer.StreamCount, _w.Buffer.MinimumAcceptedEpoch));
        Assert.False(_w.Buffer.IsInvalid(AudioChunkWorld.Key()));
        // The same key was cancelled above, so samples arriving now prove that it can be used
        // afresh.
        Start(3);
        Assert.Equal(10, _w.Buffer.GetReceivedSamples(AudioChunkWorld.Key()));
    }
}
