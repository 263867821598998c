/*
 * Turns one Utterance into the full, ordered event list that PetRoomClient.SpeakAsync sends one by
 * one. Build validates first, then fixes the text cut points and the chunk size, and walks the
 * audio once, letting the text grow in step with it. All events repeat the same room, visitor,
 * epoch, message and speaker values.
 */
using System.Globalization;

namespace PetRoom.HostClient;

/// <summary>
/// The events of one utterance in the order the view expects them: the prepare first; then the audio in chunks,
/// each chunk preceded by the text so far when it has grown (whole text elements, spread evenly so the last chunk
/// has it all); the first chunk names the whole text, the last is final.
/// </summary>
public static class UtteranceFrames
{
    public const int MinSampleRate = 4000;
    public const int MaxSampleRate = 48000;

    public static IReadOnlyList<ChatEvent> Build(Utterance utterance)
    {
        ArgumentNullException.ThrowIfNull(utterance);
        Check(utterance);
        var visitor = utterance.VisitorUserId ?? utterance.RoomUserId;
        var speaker = utterance.SpeakerId ?? utterance.RoomUserId;
        var frames = new List<ChatEvent>
        {
            new PlayPrepare
            {
                RoomUserId = utterance.RoomUserId, VisitorUserId = visitor, Epoch = utterance.Epoch, MessageId = utterance.MessageId,
                SpeakerId = speaker, SpeakerRole = utterance.SpeakerRole, TargetId = utterance.TargetId, Action = utterance.Action,
                PlayOrder = utterance.PlayOrder, Content = utterance.Text,
            },
        };
        // Cut points are string indexes, so a slice ending at one never splits a surrogate pair or
        // a combined character.
        var ends = TextElementEnds(utterance.Text);
        var chunkBytes = ChunkBytes(utterance);
        var pcm = utterance.Pcm;
        // Rounds up so a short tail gets its own chunk: 7000 bytes at 3200 per chunk give 3, the
        // last holding 600.
        var count = (pcm.Length + chunkBytes - 1) / chunkBytes;
        var shown = 0;
        for (var i = 0; i < count; i++)
        {
            // Text elements due by the end of this chunk.
            var due = (int)((long)ends.Count * (i + 1) / count);
            // Five elements over three chunks fall due as 1, 3, 5; two over four as 0, 1, 1, 2, so
            // the first and third chunks bring no text event. Empty text brings none at all. The
            // long product keeps a long text from overflowing.
            if (due > shown)
            {
                // Content is the whole text up to this point, not just the added part.
                shown = due;
                frames.Add(new AiText
                {
                    RoomUserId = utterance.RoomUserId, VisitorUserId = visitor, Epoch = utterance.Epoch, MessageId = utterance.MessageId,
                    SpeakerId = speaker, SpeakerRole = utterance.SpeakerRole, TargetId = utterance.TargetId, Phase = AiText.DeltaPhase,
                    PlayOrder = utterance.PlayOrder, Content = utterance.Text[..ends[shown - 1]],
                });
            }
            var start = i * chunkBytes;
            frames.Add(new AudioChunk
            {
                RoomUserId = utterance.RoomUserId, VisitorUserId = visitor, Epoch = utterance.Epoch, MessageId = utterance.MessageId,
                SpeakerId = speaker, SpeakerRole = utterance.SpeakerRole, PlayOrder = utterance.PlayOrder,
                AudioText = i == 0 ? utterance.Text : string.Empty,
                AudioB64 = Convert.ToBase64String(pcm.Span.Slice(start, Math.Min(chunkBytes, pcm.Length - start))),
                SampleRate = utterance.SampleRate, Format = AudioChunk.PcmFormat, Final = i == count - 1,
            });
        }
        return frames;
    }

    /// <summary>
    /// Runs before any event is built, so a bad utterance sends nothing. Non-empty audio guarantees
    /// at least one chunk, and with it a final one.
    /// </summary>
    private static void Check(Utterance utterance)
    {
        ArgumentException.ThrowIfNullOrEmpty(utterance.RoomUserId, nameof(utterance));
        ArgumentException.ThrowIfNullOrEmpty(utterance.MessageId, nameof(utterance));
        if (utterance.Pcm.IsEmpty) throw new ArgumentException("an utterance needs audio", nameof(utterance));
        if (utterance.Pcm.Length % 2 != 0) throw new ArgumentException("16-bit PCM has an even number of bytes", nameof(utterance));
        if (utterance.SampleRate is < MinSampleRate or > MaxSampleRate)
            throw new ArgumentException($"the sample rate {utterance.SampleRate} is outside {MinSampleRate} to {MaxSampleRate}", nameof(utterance));
        if (utterance.Epoch < 1) throw new ArgumentException("the epoch is a positive turn number", nameof(utterance));
        if (utterance.ChunkDuration <= TimeSpan.Zero) throw new ArgumentException("a chunk lasts some time", nameof(utterance));
    }

    /// <summary>
    /// Rounds to whole samples before doubling, so a chunk never cuts a sample in half: 16000 Hz
    /// for 100 ms is 1600 samples, 3200 bytes. The minimum of one sample keeps Build from dividing
    /// by zero on a tiny duration.
    /// </summary>
    private static int ChunkBytes(Utterance utterance)
        => Math.Max(1, (int)Math.Round(utterance.SampleRate * utterance.ChunkDuration.TotalSeconds)) * 2;

    /// <summary>Where each text element (a character as a reader sees it) ends.</summary>
    private static List<int> TextElementEnds(string text)
    {
        var ends = new List<int>();
        var elements = StringInfo.GetTextElementEnumerator(text);
        while (elements.MoveNext()) ends.Add(elements.ElementIndex + elements.GetTextElement().Length);
        return ends;
    }
}
