namespace PetRoom.View.Tests.Chat;

// AI text streamed as deltas or as the whole text so far, piece by piece.
public sealed class StreamedTextTests
{
    [Theory]
    // Whole texts: a late resend of an earlier one is not appended.
    [InlineData("A|AB|ABC|AB", "ABC")]
    [InlineData("ABC|AB", "ABC")]
    [InlineData("ABC|A|ABCD", "ABCD")]
    // Deltas: one equal to a start of the text is new text.
    [InlineData("A|B|A", "ABA")]
    [InlineData("你|好|你", "你好你")]
    [InlineData("ab|c|ab|c", "abcabc")]
    // A resent whole text after deltas makes the text whole again, so an older one after it is a resend.
    [InlineData("Hello| there| friend|Hello there friend|Hello there", "Hello there friend")]
    // Repeats, tails and blanks change nothing.
    [InlineData("AB|B|AB| ", "AB")]
    public void Pieces_merge_into_the_text(string pieces, string expected)
    {
        var text = new StreamedText();
        foreach (var piece in pieces.Split('|')) text.Merge(piece);

        Assert.Equal(expected, text.Text);
    }

    [Fact]
    public void Only_an_appended_delta_ends_the_whole_state()
    {
        var text = new StreamedText();
        Assert.False(text.ReceivedWhole);
        text.Merge("A");
        Assert.True(text.ReceivedWhole);
        text.Merge("A");
        text.Merge(" ");
        Assert.True(text.ReceivedWhole);
        text.Merge("B");
        Assert.False(text.ReceivedWhole);
        text.Merge("AB");
        Assert.True(text.ReceivedWhole);
    }
}
