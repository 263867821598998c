namespace PetRoom.View.Tests.Chat;

// The play order of waiting utterances and the choice of the next one, without a world.
public sealed class UtteranceOrderTests
{
    private static PlaybackQueue.QueueItem Item(int playOrder, string key, bool started = false)
        => new() { key = key, playOrder = playOrder, started = started };

    // Facts by key: "p" prepared, "y" playable, "x" invalid; the key's text carries them.
    private static (bool, bool, bool) Facts(object? _, PlaybackQueue.QueueItem item)
        => (item.key.Contains('p', StringComparison.Ordinal), item.key.Contains('y', StringComparison.Ordinal), item.key.Contains('x', StringComparison.Ordinal));

    [Theory]
    // Only the expected play order may start, whatever its place in the list.
    [InlineData("2:py 1:py", 1, "1:py")]
    [InlineData("2:py 1:py", 2, "2:py")]
    [InlineData("2:py 3:py", 1, null)]
    // Not prepared, not playable or invalid: it waits, and one of the same order behind it may go first.
    [InlineData("1:y 1:py2", 1, "1:py2")]
    [InlineData("1:p 2:py", 1, null)]
    [InlineData("1:pyx 1:py2", 1, "1:py2")]
    // Among equals the first in the list wins.
    [InlineData("1:pyA 1:pyB", 1, "1:pyA")]
    public void The_next_utterance_is_the_first_that_may_start_at_the_expected_play_order(string items, int expected, string? chosen)
    {
        var queue = items.Split(' ').Select(s => Item(int.Parse(s[..1], System.Globalization.CultureInfo.InvariantCulture), s)).ToList();

        var next = UtteranceOrder.ChooseNext(queue, expected, (object?)null, Facts);

        Assert.Equal(chosen, next?.key);
    }

    [Fact]
    public void A_started_utterance_is_never_chosen_again()
    {
        List<PlaybackQueue.QueueItem> queue = [Item(1, "1:py", started: true)];

        Assert.Null(UtteranceOrder.ChooseNext(queue, 1, (object?)null, Facts));
    }

    [Fact]
    public void The_queue_sorts_by_play_order_and_the_head_is_the_first_at_the_expected_one()
    {
        List<PlaybackQueue.QueueItem> queue = [Item(3, "c"), Item(1, "a"), Item(2, "b"), Item(2, "b2")];

        UtteranceOrder.Sort(queue);

        Assert.Equal([1, 2, 2, 3], queue.Select(i => i.playOrder));
        Assert.Equal("c", UtteranceOrder.FindHead(queue, 3)?.key);
        Assert.StartsWith("b", UtteranceOrder.FindHead(queue, 2)?.key, StringComparison.Ordinal);
        Assert.Null(UtteranceOrder.FindHead(queue, 4));
    }

    [Theory]
    [InlineData(4, 2, 4, true, 4)]
    [InlineData(0, 2, 2, true, 2)]
    [InlineData(-1, 0, int.MaxValue, true, 0)]
    // An older epoch named: the queue stays in its epoch and keeps its play order.
    [InlineData(1, 3, 1, false, 3)]
    public void An_interrupt_reaches_the_named_epoch_else_the_current_else_all(int requested, int current, int through, bool restarts, int after)
    {
        Assert.Equal(through, InterruptEpoch.Through(requested, current));
        Assert.Equal(restarts, InterruptEpoch.RestartsPlayOrder(through, current));
        Assert.Equal(after, InterruptEpoch.CurrentAfter(through, current));
    }

    [Theory]
    [InlineData("", "", 0, 0, true)]
    [InlineData("m1", "", 0, 0, true)]
    [InlineData("m2", "", 0, 0, false)]
    [InlineData("", "p1", 3, 2, true)]
    [InlineData("", "p2", 0, 0, false)]
    [InlineData("", "", 4, 0, false)]
    [InlineData("", "", -1, -1, true)]
    [InlineData("m1", "p1", 3, 1, false)]
    public void A_stop_matches_on_every_value_it_sets(string messageId, string speakerId, int epoch, int playOrder, bool matches)
    {
        var item = new PlaybackQueue.QueueItem { messageId = "m1", speakerId = "p1", epoch = 3, playOrder = 2 };
        var stop = new PlaybackQueue.PlayStopData { messageId = messageId, speakerId = speakerId, epoch = epoch, playOrder = playOrder };

        Assert.Equal(matches, PlayStopFilter.Matches(stop, item));
    }
}
