namespace PetRoom.View;

/// <summary>Keeps request and response log lines readable: a long one is cut.</summary>
public static class HttpLogLine
{
    public const int MaxLength = 500;
    public const string TruncatedMark = "...(truncated)";

    public static string Cut(string line)
    {
        ArgumentNullException.ThrowIfNull(line);
        return line.Length <= MaxLength ? line : string.Concat(line.AsSpan(0, MaxLength), TruncatedMark);
    }
}
