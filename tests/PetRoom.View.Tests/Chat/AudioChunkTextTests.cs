/*
 * Runs the static string helpers of AudioChunkBuffer over tables of inputs, with no world, clock
 * or dispatcher, since each result depends on the arguments alone. The key tests form a pair:
 * BuildMessageKey writes the epoch as the third field and TryGetEpochFromKey reads it back from
 * there.
 */
namespace PetRoom.View.Tests.Chat;

// The shared text helpers and the message key.
public sealed class AudioChunkTextTests
{
    [Theory]
    [InlineData(null, "")]
    [InlineData("", "")]
    [InlineData(" \t\n", "")]
    [InlineData("  你好 ", "你好")]
    [InlineData("a b", "a b")]
    public void NormalizeText_trims_and_turns_blank_into_empty(string? text, string expected)
        => Assert.Equal(expected, AudioChunkBuffer.NormalizeText(text));

    /// <summary>
    /// Both texts are trimmed first. The rows agree with the longer one winning and the incoming
    /// one winning a tie: "abc" against "xyz" gives "xyz".
    /// </summary>
    [Theory]
    [InlineData("hello world", "hello", "hello world")]
    [InlineData("hello", "hello world", "hello world")]
    [InlineData("hello world", "xyz", "hello world")]
    [InlineData("abc", "xyz", "xyz")]
    [InlineData("ab", "wxyz", "wxyz")]
    [InlineData(" hello ", "  ", "hello")]
    [InlineData(null, " hi ", "hi")]
    [InlineData("world", "hello world", "hello world")]
    public void SelectStableAudioText_never_lets_the_text_shrink(string? existing, string? incoming, string expected)
        => Assert.Equal(expected, AudioChunkBuffer.SelectStableAudioText(existing, incoming));

    /// <summary>
    /// An incoming text that extends the existing one replaces it, and one already at its start or
    /// end adds nothing; otherwise it is appended. Spaces survive, unlike in NormalizeText: "A "
    /// and " B" give two spaces between the letters, though a blank delta is dropped.
    /// </summary>
    [Theory]
    [InlineData("A", "B", "AB")]
    [InlineData("A", "AB", "AB")]
    [InlineData("AB", "B", "AB")]
    [InlineData("AB", "AB", "AB")]
    [InlineData("AB", "ABC", "ABC")]
    [InlineData("ABC", "AB", "ABC")]
    [InlineData("AB", " ", "AB")]
    [InlineData(null, null, "")]
    [InlineData(null, "A ", "A ")]
    [InlineData("A ", " B", "A  B")]
    public void MergeText_accumulates_deltas_and_takes_a_resent_whole(string? existing, string? incoming, string expected)
        => Assert.Equal(expected, AudioChunkBuffer.MergeText(existing, incoming));

    [Fact]
    public void The_message_key_joins_the_identity_with_bars_and_gives_back_its_epoch()
    {
        Assert.Equal("u1|u2|3|1|m9|p7", AudioChunkBuffer.BuildMessageKey("u1", "u2", 3, 1, "m9", "p7"));
        // Null ids leave empty fields, so the bars still stand and the epoch keeps its place.
        Assert.Equal("||-2|0||", AudioChunkBuffer.BuildMessageKey(null, null, -2, 0, null, null));
    }

    /// <summary>
    /// Three fields are enough, and a negative epoch is valid; two fields or a non-numeric third
    /// are refused.
    /// </summary>
    [Theory]
    [InlineData("u1|u2|3|1|m9|p7", true, 3)]
    [InlineData("||-2|0||", true, -2)]
    [InlineData("u1|u2|3", true, 3)]
    [InlineData("u1|u2", false, 0)]
    [InlineData("u1|u2|x|1|m|p", false, 0)]
    [InlineData("", false, 0)]
    [InlineData(null, false, 0)]
    public void The_epoch_is_read_from_the_third_field(string? key, bool ok, int epoch)
    {
        Assert.Equal(ok, AudioChunkBuffer.TryGetEpochFromKey(key, out var read));
        if (ok) Assert.Equal(epoch, read);
    }
}
