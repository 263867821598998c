/*
 * Tests the inbox that matches arriving items to waits, using plain strings in place of view
 * events. An item goes to the earliest registered wait that accepts it, or is stored until a later
 * wait takes it. The tests also cover what ends a wait without an item: a timeout, a close or a
 * throwing predicate. Take is the shared shortcut for waits whose timeout should not matter.
 */
namespace PetRoom.HostClient.Tests;

public class InboxTests
{
    /// <summary>
    /// Long enough that a wait ends through the behaviour under test and not through its timeout.
    /// </summary>
    private static readonly TimeSpan Long = TimeSpan.FromMinutes(5);

    [Fact]
    public async Task An_item_that_came_before_the_wait_is_found_and_taken_once()
    {
        var inbox = new Inbox<string>(10);
        inbox.Add("ready");
        inbox.Add("success-1");
        inbox.Add("success-2");

        // Two stored items match, and the older one is taken first. The same predicate then finds
        // the second, which shows that taking removes the item.
        Assert.Equal("success-1", await Take(inbox, s => s.StartsWith("success", StringComparison.Ordinal)));
        Assert.Equal("success-2", await Take(inbox, s => s.StartsWith("success", StringComparison.Ordinal)));
        // What no wait took stays for a later one.
        Assert.Equal("ready", await Take(inbox, s => s == "ready"));
    }

    [Fact]
    public async Task A_waiting_item_goes_to_the_first_wait_that_matches_and_others_stay_in_the_inbox()
    {
        var inbox = new Inbox<string>(10);
        // The three waits are started without awaiting them, so they are registered in this order
        // before an item exists. The last two accept the same items, and their order decides who
        // gets "b1".
        var a = Take(inbox, s => s == "a");
        var anyB = Take(inbox, s => s.StartsWith('b'));
        var b2 = Take(inbox, s => s.StartsWith('b'));

        inbox.Add("c");
        inbox.Add("b1");
        inbox.Add("a");

        Assert.Equal("a", await a);
        Assert.Equal("b1", await anyB);
        // "b1" went to the earlier wait alone, so this one is still open until "b2" arrives.
        Assert.False(b2.IsCompleted);
        inbox.Add("b2");
        Assert.Equal("b2", await b2);
        Assert.Equal("c", await Take(inbox, _ => true));
    }

    [Fact]
    public async Task A_wait_that_times_out_fails_with_its_own_exception_and_leaves_later_items_alone()
    {
        var inbox = new Inbox<string>(10);

        // With an empty inbox and a timeout of zero the wait has to fail. The exception comes from
        // the factory passed in, so it can list the events seen so far.
        var error = await Assert.ThrowsAsync<ViewWaitTimeoutException>(() => inbox.TakeAsync(_ => true, "RoomInitSuccess", TimeSpan.Zero,
            () => new ViewWaitTimeoutException("RoomInitSuccess", TimeSpan.Zero, ["unity.ready"], []), CancellationToken.None));
        Assert.Contains("RoomInitSuccess", error.Message, StringComparison.Ordinal);
        Assert.Contains("unity.ready", error.Message, StringComparison.Ordinal);

        // The timed-out wait no longer takes anything.
        inbox.Add("late");
        Assert.Equal("late", await Take(inbox, _ => true));
    }

    [Fact]
    public async Task Closing_fails_the_waits_now_and_later_naming_what_each_awaited_but_keeps_what_arrived()
    {
        var inbox = new Inbox<string>(10);
        inbox.Add("kept");
        // This wait does not match "kept", so it is still pending when the inbox closes.
        var pending = inbox.TakeAsync(s => s == "never", "AudioPlayCompleted", Long, () => new TimeoutException(), CancellationToken.None);

        // The callback receives the description given to each wait, which lets the message name
        // what was awaited.
        inbox.Close(awaited => new ViewExitedException("gone while waiting for " + awaited, 3, ["last line"]));

        var error = await Assert.ThrowsAsync<ViewExitedException>(() => pending);
        Assert.Equal(3, error.ExitCode);
        Assert.Contains("AudioPlayCompleted", error.Message, StringComparison.Ordinal);
        Assert.Contains("last line", error.Message, StringComparison.Ordinal);
        // A stored item can still be taken after the close. Once the inbox is empty, the next wait
        // fails with the closing exception.
        Assert.Equal("kept", await Take(inbox, _ => true));
        await Assert.ThrowsAsync<ViewExitedException>(() => Take(inbox, _ => true));
    }

    [Fact]
    public async Task A_predicate_that_throws_fails_its_own_wait_only()
    {
        var inbox = new Inbox<string>(10);
        // The predicate runs when "x" is added. Its exception ends this wait, and the item is then
        // offered to the next one.
        var faulty = Take(inbox, _ => throw new FormatException("bad predicate"));
        var good = Take(inbox, _ => true);

        inbox.Add("x");

        await Assert.ThrowsAsync<FormatException>(() => faulty);
        Assert.Equal("x", await good);
    }

    [Fact]
    public async Task Past_its_capacity_the_inbox_drops_the_oldest()
    {
        // With room for two, adding "3" pushes out "1", and the rest keep their order.
        var inbox = new Inbox<string>(2);
        inbox.Add("1");
        inbox.Add("2");
        inbox.Add("3");

        Assert.Equal("2", await Take(inbox, _ => true));
        Assert.Equal("3", await Take(inbox, _ => true));
    }

    private static Task<string> Take(Inbox<string> inbox, Func<string, bool> match)
        => inbox.TakeAsync(match, "a test item", Long, () => new TimeoutException(), CancellationToken.None);
}
