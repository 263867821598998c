namespace PetRoom.Engine;

public enum LogLevel
{
    /// <summary>Detail for whoever is chasing a fault; dropped unless asked for.</summary>
    Debug,
    Info,
    Warning,
    Error,
}

public readonly record struct LogEntry(LogLevel Level, string Message, DateTime Time);

/// <summary>Receives log entries; sinks must be thread-safe (the audio thread logs too).</summary>
public interface ILogSink
{
    void Write(in LogEntry entry);
}

/// <summary>
/// The three-level log every component writes to. Messages carry their bracketed tag themselves
/// ("[Bridge] …"). Sinks are process-wide; <see cref="Capture"/> records what this thread logs.
/// </summary>
public static class Log
{
    private static readonly Lock SinkLock = new();
    private static ILogSink[] _sinks = [];

    [ThreadStatic]
    private static List<LogCapture>? _captures;

    /// <summary>Entries below this level are dropped before reaching the sinks (captures see everything).</summary>
    public static LogLevel MinimumLevel { get; set; } = LogLevel.Info;

    /// <summary>Whether an entry of <paramref name="level"/> would reach a sink or a capture: building a detailed text can wait for it.</summary>
    public static bool IsEnabled(LogLevel level)
    {
        var captures = _captures;
        return level >= MinimumLevel || (captures is not null && captures.Count > 0);
    }

    public static void Debug(string message) => Write(LogLevel.Debug, message);

    public static void Info(string message) => Write(LogLevel.Info, message);

    public static void Warning(string message) => Write(LogLevel.Warning, message);

    public static void Error(string message) => Write(LogLevel.Error, message);

    public static void Write(LogLevel level, string message)
    {
        var captures = _captures;
        // Reading the local time costs more than the rest of a dropped entry; nobody sees one that is dropped.
        if (level < MinimumLevel && (captures is null || captures.Count == 0)) return;
        var entry = new LogEntry(level, message, DateTime.Now);
        if (captures is not null)
            foreach (var c in captures) c.Add(entry);
        if (level < MinimumLevel) return;
        foreach (var sink in Volatile.Read(ref _sinks))
        {
            try
            {
                sink.Write(entry);
            }
            catch (IOException)
            {
                // A broken log file or closed stderr must never stop the view.
            }
        }
    }

    public static void AddSink(ILogSink sink)
    {
        lock (SinkLock) _sinks = [.. _sinks, sink];
    }

    public static void RemoveSink(ILogSink sink)
    {
        lock (SinkLock) _sinks = [.. _sinks.Where(s => s != sink)];
    }

    /// <summary>Starts recording what this thread logs until the capture is disposed.</summary>
    public static LogCapture Capture()
    {
        var c = new LogCapture();
        (_captures ??= []).Add(c);
        return c;
    }

    internal static void EndCapture(LogCapture c) => _captures?.Remove(c);

    public static string LevelName(LogLevel level) => level switch
    {
        LogLevel.Warning => "WARN",
        LogLevel.Error => "ERROR",
        LogLevel.Debug => "DEBUG",
        _ => "INFO",
    };
}

/// <summary>Log entries recorded on one thread, for tests to read.</summary>
public sealed class LogCapture : IDisposable
{
    private readonly List<LogEntry> _entries = [];

    public IReadOnlyList<LogEntry> Entries => _entries;

    public IEnumerable<string> Messages => _entries.Select(e => e.Message);

    public IEnumerable<string> Of(LogLevel level) => _entries.Where(e => e.Level == level).Select(e => e.Message);

    public bool Contains(string fragment) => _entries.Any(e => e.Message.Contains(fragment, StringComparison.Ordinal));

    public void Clear() => _entries.Clear();

    internal void Add(in LogEntry entry) => _entries.Add(entry);

    public void Dispose() => Log.EndCapture(this);
}

/// <summary>Writes entries to standard error, one line each.</summary>
public sealed class ConsoleLogSink : ILogSink
{
    private readonly Lock _lock = new();

    public void Write(in LogEntry entry)
    {
        lock (_lock) Console.Error.WriteLine($"{entry.Time:HH:mm:ss.fff} {Log.LevelName(entry.Level),-5} {entry.Message}");
    }
}

/// <summary>Appends entries to a file, flushed per line so a crash loses nothing.</summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    private readonly Lock _lock = new();
    private readonly StreamWriter _writer;

    public FileLogSink(string path)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        _writer = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.Read)) { AutoFlush = true };
    }

    public void Write(in LogEntry entry)
    {
        lock (_lock) _writer.WriteLine($"{entry.Time:yyyy-MM-dd HH:mm:ss.fff} {Log.LevelName(entry.Level),-5} {entry.Message}");
    }

    public void Dispose()
    {
        lock (_lock) _writer.Dispose();
    }
}
