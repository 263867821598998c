using PetRoom.Engine;

namespace PetRoom.Desktop;

/// <summary>
/// How the TCP transport tells of connections it closes before their first good line (a wrong token, no complete
/// first line in time): the first of a run is warned with its reason, the rest go to the debug log, and the next
/// connection that gets in says at Info how many more there were. A host retrying with a stale token costs the log
/// one warning, not one per attempt.
/// </summary>
internal sealed class RejectionReport
{
    private readonly Lock _lock = new();
    private bool _warned;
    private long _more;

    /// <summary>The connection from <paramref name="peer"/> was closed, for <paramref name="why"/>.</summary>
    public void Rejected(string peer, string why)
    {
        bool first;
        lock (_lock)
        {
            first = !_warned;
            _warned = true;
            if (!first) _more++;
        }
        var line = $"[Host] {peer} closed: {why}";
        if (first) Log.Warning(line);
        else Log.Debug(line);
    }

    /// <summary>A connection got in: a run of closed ones before it is over.</summary>
    public void Accepted()
    {
        long more;
        lock (_lock)
        {
            more = _more;
            _more = 0;
            _warned = false;
        }
        if (more > 0) Log.Info($"[Host] Closed {more} more connections before their first good line since that one");
    }
}
