namespace PetRoom.View;

/// <summary>
/// The AI text of one utterance or message as the host streams it: each piece is either the next delta or the whole
/// text so far. Whether the text so far arrived whole (as the last whole text received) tells a late resend of an
/// earlier whole text, a start of it, from a new delta that merely equals a start of the text.
/// </summary>
public sealed class StreamedText
{
    /// <summary>The text so far.</summary>
    public string Text { get; private set; } = string.Empty;

    /// <summary>The text so far is the last whole text received: no delta was appended to it since.</summary>
    public bool ReceivedWhole { get; private set; }

    /// <summary>Merges one piece and returns the text so far.</summary>
    public string Merge(string? incoming)
    {
        var whole = ReceivedWhole;
        Text = Merge(Text, incoming, ref whole);
        ReceivedWhole = whole;
        return Text;
    }

    /// <summary>
    /// Merges <paramref name="incoming"/> into <paramref name="current"/>: blank pieces, repeats and tails already
    /// there are dropped; while the text is the last whole text received (<paramref name="receivedWhole"/>) a start of
    /// it is a late resend of an earlier whole text and is dropped too; a piece that extends the text replaces it;
    /// anything else is a delta and is appended. The first piece, a repeat of the whole text and a replacing piece
    /// set <paramref name="receivedWhole"/>; an appended delta clears it (the host sends deltas, so a start of the
    /// text is new text).
    /// </summary>
    public static string Merge(string? current, string? incoming, ref bool receivedWhole)
    {
        if (string.IsNullOrWhiteSpace(incoming)) return current ?? string.Empty;
        if (string.IsNullOrEmpty(current) || incoming.StartsWith(current, StringComparison.Ordinal))
        {
            receivedWhole = true;
            return incoming;
        }
        if (current.EndsWith(incoming, StringComparison.Ordinal)) return current;
        if (receivedWhole && current.StartsWith(incoming, StringComparison.Ordinal)) return current;
        receivedWhole = false;
        return current + incoming;
    }
}
