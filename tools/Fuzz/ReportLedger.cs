using PetRoom.View;

namespace PetRoom.Fuzz;

/// <summary>
/// Follows every prepared utterance by its message key through the playback reports: one started at most, then one
/// completed or interrupted; an utterance cancelled before its start has the interrupted report alone. A waiting
/// utterance may also be swept away unreported by the host's own interrupt, clear, stop or a newer epoch. Faults:
/// a second report, a completion without a start, a start that never ends, and, once the view has settled, an
/// utterance left waiting that can never start.
/// </summary>
public sealed class ReportLedger
{
    private enum Life
    {
        Prepared,
        Started,
        Ended,
    }

    private readonly Dictionary<string, Life> _lives = new(StringComparer.Ordinal);
    private string? _playingKey;

    public long Prepared { get; private set; }

    public long Reports { get; private set; }

    /// <summary>A prepare reached the queue: an utterance that had ended may live again under the same key.</summary>
    public void PrepareDelivered(string key)
    {
        if (_lives.TryGetValue(key, out var life) && life == Life.Ended) _lives.Remove(key);
    }

    /// <summary>Notes what waits and what plays now; a started utterance that no longer plays must have been reported.</summary>
    public string? Observe(PlaybackQueue queue)
    {
        foreach (var item in queue.Queue) Begin(item.key);
        if (queue.CurrentPlaying is { } playing) Begin(playing.key);
        if (_playingKey is { } started && queue.CurrentPlaying?.key != started && _lives.GetValueOrDefault(started) == Life.Started)
            return $"started and no longer playing, with no completed or interrupted report: {started}";
        return null;
    }

    private void Begin(string key)
    {
        if (_lives.TryGetValue(key, out var life) && life != Life.Ended) return;
        _lives[key] = Life.Prepared;
        Prepared++;
    }

    /// <summary>One report; the fault it shows, if any.</summary>
    public string? Report(string name, string key)
    {
        Reports++;
        var known = _lives.TryGetValue(key, out var life);
        switch (name)
        {
            case "room.ai.chat.audio.play.started":
                if (known && life == Life.Started) return "started twice: " + key;
                if (known && life == Life.Ended) return "started after its end: " + key;
                _lives[key] = Life.Started;
                _playingKey = key;
                return null;
            case "room.ai.chat.audio.play.completed":
                if (!known || life != Life.Started) return "completed without a start: " + key;
                _lives[key] = Life.Ended;
                return null;
            case "room.ai.chat.audio.play.interrupted":
                // An utterance refused at its prepare is reported without ever waiting.
                if (known && life == Life.Ended) return "a second end report: " + key;
                _lives[key] = Life.Ended;
                return null;
            default:
                return null;
        }
    }

    /// <summary>
    /// With the view settled (no host input for longer than every timeout): nothing plays, and what still waits has a
    /// later play order than the one due (a gap the host may still fill). Utterances gone unreported were swept.
    /// </summary>
    public string? Settled(PlaybackQueue queue)
    {
        if (queue.CurrentPlaying is { } playing) return "still playing after the view settled: " + playing.key;
        foreach (var item in queue.Queue)
            if (item.playOrder <= queue.ExpectedPlayOrder)
                return $"waits for ever unreported: {item.key} (order {item.playOrder}, due {queue.ExpectedPlayOrder})";
        foreach (var key in _lives.Where(p => p.Value == Life.Prepared).Select(p => p.Key).ToList())
            if (!queue.Queue.Any(i => i.key == key)) _lives[key] = Life.Ended;
        return null;
    }

    public void Clear()
    {
        _lives.Clear();
        _playingKey = null;
    }
}
