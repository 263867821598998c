namespace PetRoom.View;

/// <summary>
/// The order in which waiting utterances play: strictly by play order within the epoch, the next one only when it is
/// the expected play order, prepared, playable, not cancelled and not yet started.
/// </summary>
public static class UtteranceOrder
{
    /// <summary>The start rule.</summary>
    public static bool CanStart(bool prepared, int playOrder, int expectedPlayOrder, bool playable, bool invalid, bool started)
        => prepared && playOrder == expectedPlayOrder && playable && !invalid && !started;

    /// <summary>Sorts by play order, ascending; equal play orders keep no particular order.</summary>
    public static void Sort(List<PlaybackQueue.QueueItem> queue)
        => queue.Sort(static (a, b) => a.playOrder.CompareTo(b.playOrder));

    /// <summary>The first item (in list order) whose play order is the expected one: the utterance due next.</summary>
    public static PlaybackQueue.QueueItem? FindHead(List<PlaybackQueue.QueueItem> items, int expectedPlayOrder)
    {
        foreach (var item in items)
            if (item.playOrder == expectedPlayOrder) return item;
        return null;
    }

    /// <summary>
    /// The item to start: of those that satisfy the start rule, the first in a stable play order. <paramref name="facts"/>
    /// tells, for an item, whether it is prepared, playable and invalid (a static callback with its state allocates nothing).
    /// </summary>
    public static PlaybackQueue.QueueItem? ChooseNext<TState>(List<PlaybackQueue.QueueItem> queue, int expectedPlayOrder, TState state,
        Func<TState, PlaybackQueue.QueueItem, (bool Prepared, bool Playable, bool Invalid)> facts)
    {
        ArgumentNullException.ThrowIfNull(facts);
        PlaybackQueue.QueueItem? next = null;
        foreach (var item in queue)
        {
            // Only a lower play order beats the one chosen: among equals the first in the list stays.
            if (next is not null && item.playOrder >= next.playOrder) continue;
            var (prepared, playable, invalid) = facts(state, item);
            if (CanStart(prepared, item.playOrder, expectedPlayOrder, playable, invalid, item.started)) next = item;
        }
        return next;
    }
}
