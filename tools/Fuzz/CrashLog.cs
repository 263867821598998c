using PetRoom.Engine;

namespace PetRoom.Fuzz;

/// <summary>
/// Counts the error lines that stand for an unexpected exception caught at one of the view's boundaries (a handler,
/// a component's frame, a scheduled call, the mixer); expected errors such as unreadable host data are not counted.
/// </summary>
public sealed class CrashLog : ILogSink
{
    private static readonly string[] Prefixes =
    [
        "[Dispatcher] 处理器异常", "[Dispatcher] 类型处理器异常", "[Dispatcher] held envelope failed", "[Engine] ",
        "[Audio] Mixing failed", "[Audio] Reader of clip", "[UI] Click listener failed",
    ];

    private readonly Lock _lock = new();
    private string? _first;
    private long _count;

    public long Count
    {
        get
        {
            lock (_lock) return _count;
        }
    }

    /// <summary>The first such line since the last call, if any.</summary>
    public string? TakeFirst()
    {
        lock (_lock)
        {
            var first = _first;
            _first = null;
            return first;
        }
    }

    /// <summary>Whether an error message stands for an unexpected exception.</summary>
    public static bool IsCrash(string message)
    {
        foreach (var prefix in Prefixes)
            if (message.StartsWith(prefix, StringComparison.Ordinal)) return true;
        return false;
    }

    public void Write(in LogEntry entry)
    {
        if (entry.Level != LogLevel.Error || !IsCrash(entry.Message)) return;
        lock (_lock)
        {
            _count++;
            _first ??= entry.Message;
        }
    }
}
