using PetRoom.Engine;

namespace PetRoom.Desktop;

/// <summary>
/// How a connection tells of the lines it drops: the first of a run of bad lines is warned with its reason, the
/// rest of the run go to the debug log, and the next good line (or the end of the connection) says at Info how many
/// followed. A host that floods bad frames costs the log one warning per run, not one per frame.
/// </summary>
internal sealed class BadLineReport
{
    private readonly string _peer;
    private long _more;
    private bool _inRun;

    public BadLineReport(string peer)
    {
        _peer = peer;
    }

    /// <summary>A dropped line, with its text for the log (the reason, without the peer).</summary>
    public void Dropped(LogLevel level, string reason)
    {
        var line = $"[Host] {_peer} {reason}";
        if (!_inRun)
        {
            _inRun = true;
            Log.Write(level, line);
            return;
        }
        _more++;
        Log.Debug(line);
    }

    /// <summary>A line that was taken: a run of bad ones before it is over.</summary>
    public void Taken() => EndRun();

    /// <summary>The connection is over.</summary>
    public void Closed() => EndRun();

    private void EndRun()
    {
        if (!_inRun) return;
        _inRun = false;
        if (_more > 0) Log.Info($"[Host] {_peer} {_more} more bad lines dropped after that one");
        _more = 0;
    }
}
