/*
 * Checks the ledger that remembers cancelled message keys with a reason and holds the lowest epoch
 * still accepted. Each test builds its own ledger, fills it with keys made by one helper and then
 * queries it. Tombstones and the floor are separate state: pruning removes tombstones by the epoch
 * written in their key, while clearing resets both.
 */
namespace PetRoom.View.Tests.Chat;

// Tombstones with their reasons and the epoch floor, without a world.
public sealed class KeyLedgerTests
{
    /// <summary>
    /// Only the epoch and message id can vary, so two calls with equal arguments name the same
    /// tombstone.
    /// </summary>
    private static string Key(int epoch, string messageId = "m1") => MessageKey.Build("u1", "u2", epoch, 1, messageId, "p1");

    [Fact]
    public void The_first_reason_wins_and_an_empty_one_is_the_default()
    {
        var ledger = new KeyLedger();
        ledger.AddTombstone(Key(3), "stream_timeout");
        ledger.AddTombstone(Key(3), "released");
        // An empty reason still occupies the key: the later "released" does not replace it, and
        // the default is reported.
        ledger.AddTombstone(Key(4), "");
        ledger.AddTombstone(Key(4), "released");

        Assert.Equal("stream_timeout", ledger.ReasonOf(Key(3)));
        Assert.Equal("invalid_stream", ledger.ReasonOf(Key(4)));
        // An unknown or null key gets the same default reason as a tombstone stored without one,
        // so only HasTombstone tells them apart.
        Assert.Equal("invalid_stream", ledger.ReasonOf(Key(5)));
        Assert.Equal("invalid_stream", ledger.ReasonOf(null));
        Assert.False(ledger.HasTombstone(Key(5)));
        Assert.False(ledger.HasTombstone(null));
    }

    [Fact]
    public void The_floor_only_rises_and_refuses_lower_epochs()
    {
        var ledger = new KeyLedger();
        // The comparison is strict and the initial floor is int.MinValue, so at the start no epoch
        // can be below it.
        Assert.False(ledger.IsBelowFloor(int.MinValue));

        ledger.RaiseFloor(4);
        ledger.RaiseFloor(2);

        Assert.Equal(4, ledger.MinimumAcceptedEpoch);
        Assert.True(ledger.IsBelowFloor(3));
        Assert.False(ledger.IsBelowFloor(4));
    }

    [Fact]
    public void Pruning_forgets_older_epochs_but_keeps_keys_whose_epoch_cannot_be_read()
    {
        var ledger = new KeyLedger();
        // Pruning before 4 drops epochs 2 and 3 and keeps 4 itself. The last two keys have no
        // readable epoch, "x" being no number and "short" having no separators, so three
        // tombstones remain.
        foreach (var key in new[] { Key(2), Key(3), Key(4), "u1|u2|x|1|m|p", "short" }) ledger.AddTombstone(key, "r");

        ledger.PruneBefore(4);

        Assert.False(ledger.HasTombstone(Key(2)));
        Assert.False(ledger.HasTombstone(Key(3)));
        Assert.True(ledger.HasTombstone(Key(4)));
        Assert.True(ledger.HasTombstone("u1|u2|x|1|m|p"));
        Assert.True(ledger.HasTombstone("short"));
        Assert.Equal(3, ledger.Count);
    }

    [Fact]
    public void Clearing_forgets_every_tombstone_and_lowers_the_floor()
    {
        var ledger = new KeyLedger();
        ledger.AddTombstone(Key(9), "r");
        ledger.RaiseFloor(9);

        ledger.Clear();

        Assert.Equal((0, int.MinValue), (ledger.Count, ledger.MinimumAcceptedEpoch));
        Assert.False(ledger.HasTombstone(Key(9)));
    }
}
