namespace PetRoom.View;

// Text helpers shared by the chat components: the host resends partial texts and streams text deltas.
public sealed partial class AudioChunkBuffer
{
    /// <summary>The text without surrounding white space; "" for null, empty or white space.</summary>
    public static string NormalizeText(string? text) => string.IsNullOrWhiteSpace(text) ? string.Empty : text.Trim();

    /// <summary>Keeps an utterance's text from getting shorter when the host resends a part of it.</summary>
    public static string SelectStableAudioText(string? current, string? incoming)
    {
        var existing = NormalizeText(current);
        var next = NormalizeText(incoming);
        if (next.Length == 0) return existing;
        if (existing.Length == 0) return next;
        if (existing.Contains(next, StringComparison.Ordinal)) return existing;
        if (next.Contains(existing, StringComparison.Ordinal)) return next;
        return next.Length >= existing.Length ? next : existing;
    }

    /// <summary>
    /// Accumulates streamed text: a repeat, a tail already there or an older whole-text-so-far (a start already
    /// there) is dropped, a newer whole-text-so-far replaces.
    /// </summary>
    public static string MergeText(string? current, string? incoming)
    {
        if (string.IsNullOrWhiteSpace(incoming)) return current ?? string.Empty;
        if (string.IsNullOrEmpty(current)) return incoming;
        if (current.EndsWith(incoming, StringComparison.Ordinal)) return current;
        // A late resend of an earlier whole text ("AB" after "ABC") would otherwise be appended as a delta.
        if (current.StartsWith(incoming, StringComparison.Ordinal)) return current;
        if (incoming.StartsWith(current, StringComparison.Ordinal)) return incoming;
        return current + incoming;
    }
}
