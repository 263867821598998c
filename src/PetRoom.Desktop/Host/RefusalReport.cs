using PetRoom.Engine;

namespace PetRoom.Desktop;

/// <summary>
/// How the TCP transport tells of connections it refuses while a host holds the one slot: the first is warned, the
/// rest go to the debug log, and when the slot is let go an information line says how many more there were. A host
/// that reconnects in a tight loop costs the log one warning per held slot, not one per attempt.
/// </summary>
internal sealed class RefusalReport
{
    private readonly Lock _lock = new();
    private bool _warned;
    private long _more;

    /// <summary>A connection from <paramref name="peer"/> was refused.</summary>
    public void Refused(string peer)
    {
        bool first;
        lock (_lock)
        {
            first = !_warned;
            _warned = true;
            if (!first) _more++;
        }
        var line = $"[Host] Refused a second host connection from {peer}: one host at a time";
        if (first) Log.Warning(line);
        else Log.Debug(line);
    }

    /// <summary>The host that held the slot is gone.</summary>
    public void SlotFreed()
    {
        long more;
        lock (_lock)
        {
            more = _more;
            _more = 0;
            _warned = false;
        }
        if (more > 0) Log.Info($"[Host] Refused {more} more connections while that host held the slot");
    }
}
