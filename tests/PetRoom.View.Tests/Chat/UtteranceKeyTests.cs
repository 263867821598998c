/*
 * Exercises the pipe-separated keys that SpeechKey and MessageKey build, read and drop by epoch. A
 * speech key carries its epoch in the first field and a message key in the third, so the two
 * removal helpers are checked on separate sets.
 */
namespace PetRoom.View.Tests.Chat;

// Message keys and speech keys: their epochs, and dropping keys by epoch without touching unreadable ones.
public sealed class UtteranceKeyTests
{
    [Theory]
    [InlineData("3|m9|2|p7", true, 3)]
    [InlineData("-4||1|", true, -4)]
    [InlineData("12", true, 12)]
    [InlineData("x|m9|2|p7", false, 0)]
    [InlineData("|m9|2|p7", false, 0)]
    [InlineData(null, false, 0)]
    public void A_speech_key_starts_with_its_epoch(string? key, bool ok, int epoch)
    {
        Assert.Equal(ok, SpeechKey.TryGetEpoch(key, out var read));
        if (ok) Assert.Equal(epoch, read);
    }

    [Fact]
    public void Speech_keys_are_built_as_the_bubble_reads_them()
    {
        Assert.Equal("3|m9|2|p7", SpeechKey.Build(3, "m9", 2, "p7"));
        Assert.Equal("0||1|", SpeechKey.Build(0, null, 1, null));
        // A pipe inside the message id does no harm here, because the epoch ends at the first one.
        Assert.True(SpeechKey.TryGetEpoch(SpeechKey.Build(-7, "m|x", 1, "p"), out var epoch) && epoch == -7);
    }

    [Fact]
    public void Dropping_by_epoch_keeps_keys_whose_epoch_cannot_be_read()
    {
        string[] keys = [MessageKey.Build("u1", "u2", 2, 1, "m", "p"), MessageKey.Build("u1", "u2", 3, 1, "m", "p"), "u1|u2|x|1|m|p", "short"];
        var set = new HashSet<string>(keys);
        var map = keys.ToDictionary(k => k, k => k.Length);

        MessageKey.RemoveWhereEpoch(set, e => e < 3);
        MessageKey.RemoveWhereEpoch(map, e => e < 3);

        // Only the epoch 2 key goes: 3 fails e < 3, while "x" and "short" give no epoch to test.
        // Both sides are sorted because a set promises no order.
        Assert.Equal(keys[1..].Order(StringComparer.Ordinal), set.Order(StringComparer.Ordinal));
        Assert.Equal(set.Order(StringComparer.Ordinal), map.Keys.Order(StringComparer.Ordinal));

        var speech = new HashSet<string> { "2|m|1|p", "3|m|1|p", "x|m|1|p" };
        SpeechKey.RemoveWhereEpoch(speech, e => e <= 2);
        Assert.Equal(["3|m|1|p", "x|m|1|p"], speech.Order(StringComparer.Ordinal));
    }
}
