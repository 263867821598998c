namespace PetRoom.HostClient;

/// <summary>The view went away (its process ended or the connection closed) while something was awaited or sent.</summary>
public sealed class ViewExitedException : Exception
{
    public ViewExitedException()
        : this("The view went away")
    {
    }

    public ViewExitedException(string message)
        : base(message)
    {
        LastLogLines = [];
    }

    public ViewExitedException(string message, Exception innerException)
        : base(message, innerException)
    {
        LastLogLines = [];
    }

    public ViewExitedException(string message, int? exitCode, IReadOnlyList<string> lastLogLines)
        : base(Describe(message, exitCode, lastLogLines))
    {
        ExitCode = exitCode;
        LastLogLines = lastLogLines;
    }

    /// <summary>The view's exit code; null when it was reached over TCP or has not ended.</summary>
    public int? ExitCode { get; }

    public IReadOnlyList<string> LastLogLines { get; }

    private static string Describe(string message, int? exitCode, IReadOnlyList<string> lastLogLines)
    {
        var text = exitCode is { } code ? $"{message} (exit code {code})" : message;
        return lastLogLines.Count == 0 ? text : text + "; its last log lines:" + Environment.NewLine + string.Join(Environment.NewLine, lastLogLines);
    }
}
