using System.Globalization;
using PetRoom.Engine;

namespace PetRoom.Desktop;

/// <summary>
/// A run of like events from the TCP transport (connections refused while a host holds the slot, connections
/// closed before their first good line): the first of a run is warned, the rest go to the debug log, and when the
/// run ends an information line says how many more there were. A host that reconnects in a tight loop, or retries
/// with a stale token, costs the log one warning per run, not one per attempt. Safe from any thread.
/// </summary>
internal sealed class WarningRun
{
    private readonly Lock _lock = new();
    private readonly string _moreFormat;
    private bool _warned;
    private long _more;

    /// <param name="moreFormat">The end-of-run line, with {0} for how many followed the warned one.</param>
    public WarningRun(string moreFormat)
    {
        _moreFormat = moreFormat;
    }

    /// <summary>One event of the run, with its log line.</summary>
    public void Happened(string line)
    {
        bool first;
        lock (_lock)
        {
            first = !_warned;
            _warned = true;
            if (!first) _more++;
        }
        if (first) Log.Warning(line);
        else Log.Debug(line);
    }

    /// <summary>The run is over (the slot was let go, a host got in); the next event starts a new one.</summary>
    public void End()
    {
        long more;
        lock (_lock)
        {
            more = _more;
            _more = 0;
            _warned = false;
        }
        if (more > 0) Log.Info(string.Format(CultureInfo.InvariantCulture, _moreFormat, more));
    }
}
