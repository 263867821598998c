using PetRoom.Engine;

namespace PetRoom.Desktop;

/// <summary>The process's log sinks: stderr always (stdout stays free for host frames), a file when asked.</summary>
internal sealed class AppLogging : IDisposable
{
    private readonly ConsoleLogSink _console = new();
    private readonly FileLogSink? _file;

    private AppLogging(LogLevel level, FileLogSink? file)
    {
        Log.MinimumLevel = level;
        _file = file;
        Log.AddSink(_console);
        if (_file is not null) Log.AddSink(_file);
    }

    /// <summary>Starts logging; null with <paramref name="error"/> set when the log file cannot be opened.</summary>
    public static AppLogging? Start(CommandLineOptions options, out string? error)
    {
        error = null;
        FileLogSink? file = null;
        if (options.LogFile is { } path)
        {
            try
            {
                file = new FileLogSink(path);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                error = $"cannot open the log file '{path}': {ex.Message}";
                return null;
            }
        }
        return new AppLogging(options.LogLevel, file);
    }

    /// <summary>
    /// The run's last word: one line "petroom: …" on stderr (what a person or a script reads) and the same as an
    /// error in the log file, if any.
    /// </summary>
    public void Fatal(string message)
    {
        _file?.Write(new LogEntry(LogLevel.Error, "[Desktop] " + message, DateTime.Now));
        Console.Error.WriteLine("petroom: " + message);
    }

    public void Dispose()
    {
        Log.RemoveSink(_console);
        if (_file is null) return;
        Log.RemoveSink(_file);
        _file.Dispose();
    }
}
