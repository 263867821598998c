/*
 * Covers prepares that arrive when the playback queue is already full. Each test fills the queue
 * with utterances that cannot start yet, sends one more, and reads the host reports for what
 * became of it. A refusal is normally held back until its play order comes up, so the tests step
 * the room or play audio out before checking. Events go through the scene's dispatcher, so the
 * order of the calls is the order of arrival.
 */
using PetRoom.Engine;

namespace PetRoom.View.Tests.Chat;

// A prepare the full queue refuses still ends in a report when its turn comes, and its epoch does not stall.
public sealed class PlaybackQueueFullTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test, so a changed maxQueueSize does not reach the next
    /// one.
    /// </summary>
    private readonly PlaybackScene _s = new();

    public void Dispose() => _s.Dispose();

    [Fact]
    public void A_refused_first_utterance_is_reported_and_its_waiting_epoch_is_dropped()
    {
        // Orders 2 to 9 take all eight places, and none can start while order 1 is expected.
        for (var order = 2; order <= 9; order++) _s.Prepare(order);
        _s.Prepare(1);
        _s.Chunk(1, 1000, final: true);

        _s.Room.Step();

        Assert.Equal(["interrupted 1 invalid_stream"], _s.Reports());
        Assert.Empty(_s.Queue.Queue);
        Assert.Equal(1, _s.Queue.ExpectedPlayOrder);
        // Its audio was refused rather than buffered.
        Assert.True(AudioChunkBuffer.Instance!.IsInvalid(PlaybackScene.Key(1)));

        // The epoch goes on: a new utterance of it plays.
        _s.Utterance(1, messageId: "m2");
        _s.Room.Step();
        Assert.Equal("started 1", _s.Reports()[^1]);
    }

    [Fact]
    public void A_refused_later_utterance_is_reported_once_the_ones_before_it_have_played()
    {
        _s.Queue.maxQueueSize = 2;
        _s.Utterance(1);
        _s.Room.Step();
        // Order 1 is playing and no longer takes a place, so 2 and 3 fill the queue and 4 is
        // refused.
        _s.Utterance(2);
        _s.Utterance(3);
        _s.Utterance(4);
        Assert.Equal(["started 1"], _s.Reports());

        _s.PlayOut();
        _s.Room.Step();

        Assert.Equal(["started 1", "completed 1", "started 2", "completed 2", "started 3", "completed 3", "interrupted 4 invalid_stream"], _s.Reports());
    }

    [Fact]
    public void A_refused_utterance_of_an_older_epoch_goes_without_a_report_like_the_waiting_ones()
    {
        _s.Queue.maxQueueSize = 1;
        _s.Prepare(2);
        _s.Prepare(1);
        // The newer epoch drops both the waiting order 2 and the refused order 1.
        _s.Prepare(2, epoch: 2);

        _s.StepSeconds(1);

        Assert.Empty(_s.Reports());
    }

    [Fact]
    public void Beyond_a_queue_of_refused_ones_each_refusal_is_reported_at_once()
    {
        _s.Queue.maxQueueSize = 1;
        _s.Prepare(2);
        // Order 3 takes the one place for remembered refusals, so 4 cannot wait for its turn.
        _s.Prepare(3);
        using var cap = Log.Capture();

        _s.Prepare(4);

        Assert.Equal(["interrupted 4 invalid_stream"], _s.Reports());
        Assert.Equal(["[RoomAI][Playback] queue full, reject key=" + PlaybackScene.Key(4)], cap.Of(LogLevel.Warning));
    }
}
