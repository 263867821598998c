/*
 * Turns a wait that ran out into a message that can be diagnosed from the text alone.
 * PetRoomClient.TimedOut passes the awaited name, the limit and its latest events and log lines;
 * Describe folds them in, and just the name and limit stay as properties.
 */
namespace PetRoom.HostClient;

/// <summary>What was awaited from the view did not come in time.</summary>
public sealed class ViewWaitTimeoutException : TimeoutException
{
    public ViewWaitTimeoutException()
        : this("Timed out waiting for the view")
    {
    }

    public ViewWaitTimeoutException(string message)
        : base(message)
    {
        Awaited = string.Empty;
    }

    public ViewWaitTimeoutException(string message, Exception innerException)
        : base(message, innerException)
    {
        Awaited = string.Empty;
    }

    public ViewWaitTimeoutException(string awaited, TimeSpan timeout, IReadOnlyList<string> recentEvents, IReadOnlyList<string> recentLog)
        : base(Describe(awaited, timeout, recentEvents, recentLog))
    {
        Awaited = awaited;
        Timeout = timeout;
    }

    /// <summary>What was awaited, for example "RoomInitSuccess".</summary>
    public string Awaited { get; }

    /// <summary>
    /// Stays TimeSpan.Zero unless the four-argument constructor set it.
    /// </summary>
    public TimeSpan Timeout { get; }

    private static string Describe(string awaited, TimeSpan timeout, IReadOnlyList<string> recentEvents, IReadOnlyList<string> recentLog)
    {
        // The format drops trailing zeros, so 1500 ms reads as 1.5 and half a minute as 30.
        var text = $"Timed out after {timeout.TotalSeconds:0.###} s waiting for {awaited}; events heard last: "
            + (recentEvents.Count == 0 ? "none" : string.Join(", ", recentEvents));
        return recentLog.Count == 0 ? text : text + "; the view's last log lines:" + Environment.NewLine + string.Join(Environment.NewLine, recentLog);
    }
}
