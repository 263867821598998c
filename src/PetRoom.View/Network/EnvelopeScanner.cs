namespace PetRoom.View;

/// <summary>
/// Reads a host envelope as text, never parsing it: the host relies on exactly this reading, quirks included.
/// The data is found as a range of the envelope, so a large value need not be copied out to be read.
/// </summary>
internal static class EnvelopeScanner
{
    /// <summary>
    /// The text between the first two double quotes after the first colon that follows <paramref name="quotedKey"/>
    /// (the field name in its quotes), wherever it stands; escapes are not interpreted. Null when any of those is missing.
    /// </summary>
    public static string? FindString(ReadOnlySpan<char> json, string quotedKey)
    {
        var key = json.IndexOf(quotedKey, StringComparison.Ordinal);
        if (key < 0) return null;
        var colon = IndexOf(json, ':', key);
        if (colon < 0) return null;
        var open = IndexOf(json, '"', colon + 1);
        if (open < 0) return null;
        var close = IndexOf(json, '"', open + 1);
        if (close < 0) return null;
        return json.Slice(open + 1, close - open - 1).ToString();
    }

    /// <summary>Where <paramref name="c"/> first stands at or after <paramref name="from"/>, or -1.</summary>
    private static int IndexOf(ReadOnlySpan<char> text, char c, int from)
    {
        var at = text[from..].IndexOf(c);
        return at < 0 ? -1 : from + at;
    }

    /// <summary>
    /// Where the balanced object or array that follows the colon after <paramref name="quotedKey"/> lies (only spaces
    /// and tabs may stand between), counting braces or brackets wherever they stand, also inside strings. False when
    /// the value is missing, of another kind, or never balances.
    /// </summary>
    public static bool TryFindObject(ReadOnlySpan<char> json, string quotedKey, out int start, out int length)
    {
        start = 0;
        length = 0;
        var key = json.IndexOf(quotedKey, StringComparison.Ordinal);
        if (key < 0) return false;
        var colon = IndexOf(json, ':', key);
        if (colon < 0) return false;
        var from = colon + 1;
        while (from < json.Length && json[from] is ' ' or '\t') from++;
        if (from >= json.Length) return false;
        char open = json[from], close;
        if (open == '{') close = '}';
        else if (open == '[') close = ']';
        else return false;
        // Jump from bracket to bracket: audio chunks carry tens of kilobytes of base64 between them.
        var depth = 0;
        for (var i = from; i < json.Length;)
        {
            var next = json[i..].IndexOfAny(open, close);
            if (next < 0) break;
            i += next;
            if (json[i] == open) depth++;
            else if (--depth == 0)
            {
                start = from;
                length = i - from + 1;
                return true;
            }
            i++;
        }
        return false;
    }
}
