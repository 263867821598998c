using System.Text.RegularExpressions;

namespace PetRoom.Fuzz;

/// <summary>
/// The dispatch target's inputs: the corpus played in order as a session, again and again, so rooms open and
/// utterances really play, with mutated frames mixed in. Each pass numbers its turns after the last pass's, except
/// that now and then a pass reuses the epochs it had (a host that starts counting again after a new "room.init");
/// every pass has message ids of its own.
/// </summary>
public sealed partial class SessionScript(Corpus corpus, Mutator mutator)
{
    private int _cursor;
    private int _pass;
    private int _offset;

    /// <summary>Frames of game time after the last chunk of an utterance, so it plays out before the next turn.</summary>
    public const int PlayOutFrames = 240;

    /// <summary>The next envelope, and the frames to step after it.</summary>
    public (string Envelope, int Frames) Next()
    {
        var random = mutator.Random;
        var pick = random.Next(20);
        if (pick >= 18) return (mutator.Mutate(corpus.Entries[random.Next(corpus.Entries.Count)], corpus.Entries[random.Next(corpus.Entries.Count)]), 1);
        var entry = Renumber(corpus.Entries[_cursor]);
        if (++_cursor == corpus.Entries.Count)
        {
            _cursor = 0;
            _pass++;
            if (_pass % 3 != 0) _offset += 2;
        }
        var chunk = entry.Contains("\"room.ai.chat.audio.chunk\"", StringComparison.Ordinal);
        var frames = chunk && entry.Contains("\"final\":true", StringComparison.Ordinal) ? PlayOutFrames : 1;
        // In order, now and then nudged (a key dropped, an epoch or play order off by one); audio is left whole here,
        // or no utterance would ever play to its end.
        return (pick >= 16 && !chunk ? mutator.MutateJson(entry) ?? entry : entry, frames);
    }

    /// <summary>The pass's epochs, and message ids of its own: every pass speaks new utterances.</summary>
    private string Renumber(string entry)
    {
        if (_pass == 0) return entry;
        var culture = System.Globalization.CultureInfo.InvariantCulture;
        var renumbered = EpochField().Replace(entry, m => "\"epoch\":" + (int.Parse(m.Groups[1].ValueSpan, culture) + _offset).ToString(culture));
        return MessageField().Replace(renumbered, m => m.Value[..^1] + "~" + _pass.ToString(culture) + "\"");
    }

    [GeneratedRegex("\"epoch\":(\\d{1,6})(?!\\d)")]
    private static partial Regex EpochField();

    [GeneratedRegex("\"messageId\":\"[^\"\\\\]*\"")]
    private static partial Regex MessageField();
}
