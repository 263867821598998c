namespace PetRoom.View;

// Text helpers shared by the chat components: the host resends partial texts and streams text deltas.
public sealed partial class AudioChunkBuffer
{
    /// <summary>The text without surrounding white space; "" for null, empty or white space.</summary>
    public static string NormalizeText(string? text) => SpeechText.Normalize(text);

    /// <summary>Keeps an utterance's text from getting shorter when the host resends a part of it.</summary>
    public static string SelectStableAudioText(string? current, string? incoming) => SpeechText.SelectStable(current, incoming);

    /// <summary>
    /// Accumulates streamed text with no history known: a repeat, a tail already there or a start (taken as an older
    /// whole text resent late) is dropped, a newer whole text replaces, anything else is appended. Callers that see
    /// every piece keep a <see cref="StreamedText"/>, which tells a late resend from a delta equal to a start.
    /// </summary>
    public static string MergeText(string? current, string? incoming)
    {
        var receivedWhole = true;
        return StreamedText.Merge(current, incoming, ref receivedWhole);
    }
}
