namespace PetRoom.View;

/// <summary>
/// Texts of an utterance as the host resends them: trimmed, never shrinking when a part is resent, and the bubble's
/// choice among the AI text, the prepare text and the audio text.
/// </summary>
public static class SpeechText
{
    /// <summary>The text without surrounding white space; "" for null, empty or white space.</summary>
    public static string Normalize(string? text) => string.IsNullOrWhiteSpace(text) ? string.Empty : text.Trim();

    /// <summary>
    /// Of the text kept and an incoming one (both trimmed): the one that contains the other, else the longer, and on
    /// equal length the incoming one; a blank text never replaces.
    /// </summary>
    public static string SelectStable(string? current, string? incoming)
    {
        var existing = Normalize(current);
        var next = Normalize(incoming);
        if (next.Length == 0) return existing;
        if (existing.Length == 0) return next;
        if (existing.Contains(next, StringComparison.Ordinal)) return existing;
        if (next.Contains(existing, StringComparison.Ordinal)) return next;
        return next.Length >= existing.Length ? next : existing;
    }

    /// <summary>The bubble text at playback start, first non-blank: the AI text, the prepare text, the audio text.</summary>
    public static PlaybackQueue.SelectedPlaybackText ChoosePlaybackText(string? aiText, string? prepareText, Func<string?> audioText)
    {
        ArgumentNullException.ThrowIfNull(audioText);
        var text = Normalize(aiText);
        if (text.Length > 0) return new PlaybackQueue.SelectedPlaybackText(text, "ai.text");
        text = Normalize(prepareText);
        if (text.Length > 0) return new PlaybackQueue.SelectedPlaybackText(text, "prepare");
        // Asked only when needed: the audio text is the intake's.
        text = Normalize(audioText());
        if (text.Length > 0) return new PlaybackQueue.SelectedPlaybackText(text, "audioText");
        return new PlaybackQueue.SelectedPlaybackText(string.Empty, "empty");
    }
}
