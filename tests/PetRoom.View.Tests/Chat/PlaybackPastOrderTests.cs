/*
 * Checks that an utterance prepared for a play order its epoch has already passed is reported once
 * and does not stay in the queue. Each test lets order 1 complete, which moves the expected order
 * to 2, and brings in another utterance for order 1 before or after that. It then steps past the
 * stream timeout, so that a late or duplicate report would appear in the list. The last test is
 * the counterpart, where the next order plays as usual.
 */
namespace PetRoom.View.Tests.Chat;

// A prepare whose play order its epoch has already passed can never start: it must still end in one report.
public sealed class PlaybackPastOrderTests : IDisposable
{
    /// <summary>
    /// Starts with a comma because it is spliced into the room.init object after the epoch field.
    /// </summary>
    private const string Actors = ""","actors":[{"actorUserId":"u1","petId":"tiger"}]""";

    private readonly PlaybackScene _s = new();

    public void Dispose() => _s.Dispose();

    [Fact]
    public void A_turn_that_starts_again_after_room_init_with_a_used_epoch_reports_its_first_utterance_once()
    {
        _s.Utterance(1, messageId: "m1");
        _s.Room.Step();
        _s.PlayOut();
        Assert.Equal(2, _s.Queue.ExpectedPlayOrder);

        // The host opens the room again and numbers its next turn from the same epoch.
        _s.Send("room.init", """{"roomUserId":"u1","visitorUserId":"u2","epoch":0""" + Actors + "}");
        _s.Room.Step();
        // Order 1 of epoch 1 has already been played, and reopening the room with epoch 0 did not
        // undo that. The new message is therefore refused with "invalid_stream", although it has
        // all its audio and never started.
        _s.Utterance(1, messageId: "m2");
        _s.StepSeconds(PlaybackQueue.StreamTimeoutSeconds * 3);

        Assert.Equal(["started 1", "completed 1", "interrupted 1 invalid_stream"], _s.Reports());
        Assert.Empty(_s.Queue.Queue);
        // The refused key must not linger as prepared either.
        Assert.False(_s.Queue.IsKeyPrepared(PlaybackScene.Key(1, messageId: "m2")));
    }

    [Theory]
    [InlineData(1, "m1")]   // the completed utterance itself, sent again: refused as a repeat
    [InlineData(1, "m9")]   // another message at the passed order
    public void A_prepare_behind_the_expected_order_never_waits_unreported(int playOrder, string messageId)
    {
        _s.Utterance(1, messageId: "m1");
        _s.Room.Step();
        _s.PlayOut();

        _s.Prepare(playOrder, messageId: messageId);
        _s.StepSeconds(PlaybackQueue.StreamTimeoutSeconds * 2);

        var expected = new List<string> { "started 1", "completed 1" };
        // The repeated m1 has the key that was already reported as completed, so it gets no second
        // ending. The new key m9 has had no report yet and needs exactly one.
        if (messageId != "m1") expected.Add("interrupted 1 invalid_stream");
        Assert.Equal(expected, _s.Reports());
        Assert.Empty(_s.Queue.Queue);
    }

    [Fact]
    public void Of_two_utterances_waiting_at_one_order_the_one_left_behind_is_reported_once_the_order_passes()
    {
        // Two message ids give two keys, so both may wait at order 1. Only one can play there;
        // when it completes, the expected order becomes 2 and the other can no longer start.
        _s.Prepare(1, messageId: "m1");
        _s.Prepare(1, messageId: "m2");
        _s.Chunk(1, PlaybackScene.Rate / 2, final: true, messageId: "m1");
        _s.Chunk(1, PlaybackScene.Rate / 2, final: true, messageId: "m2");
        _s.Room.Step();
        _s.PlayOut();
        _s.StepSeconds(PlaybackQueue.StreamTimeoutSeconds * 2);

        Assert.Equal(["started 1", "completed 1", "interrupted 1 invalid_stream"], _s.Reports());
        Assert.Empty(_s.Queue.Queue);
        Assert.Equal(2, _s.Queue.ExpectedPlayOrder);
    }

    [Fact]
    public void An_utterance_refused_by_the_full_queue_at_an_order_that_then_plays_is_reported_once()
    {
        for (var order = 1; order <= 8; order++) _s.Prepare(order);
        // The eight prepares before this fill the queue, so this ninth one is refused. Its report
        // does not come at once but only after order 1 has completed, as the expected list shows.
        _s.Prepare(1, messageId: "m9");
        _s.Chunk(1, PlaybackScene.Rate / 2, final: true);
        _s.Room.Step();
        _s.PlayOut();
        _s.StepSeconds(PlaybackQueue.StreamTimeoutSeconds * 2);

        // Order 2 is expected next but received no audio, so it ends by timeout. Orders 3 to 8 get
        // no report of their own.
        Assert.Equal(["started 1", "completed 1", "interrupted 1 invalid_stream", "interrupted 2 stream_timeout"], _s.Reports());
    }

    [Fact]
    public void The_next_order_after_a_completion_still_plays()
    {
        _s.Utterance(1);
        _s.Room.Step();
        _s.PlayOut();
        // Prepared after the completion, this order equals the expected one, so it must not be
        // mistaken for a passed order.
        _s.Utterance(2);
        _s.Room.Step();
        _s.PlayOut();

        Assert.Equal(["started 1", "completed 1", "started 2", "completed 2"], _s.Reports());
    }
}
