using System.Net;
using System.Net.Sockets;

namespace PetRoom.Desktop;

/// <summary>
/// Checks the files, folders and port named on the command line before anything starts, so a typo ends the run at
/// once with one line, not after a window opened, a host connected or frames were drawn for nothing. A folder is
/// never created on the user's behalf: a missing one is more often a mistyped path than a wish.
/// </summary>
internal static class StartupPaths
{
    /// <summary>Null when every path given can be used, else what is wrong, starting with the option's name.</summary>
    public static string? FindProblem(CommandLineOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        if (options.LogFile is { } log && WritableFile(log) is { } logProblem) return "--log-file: " + logProblem;
        if (options.Host.RecordPath is { } record && WritableFile(record) is { } recordProblem) return "--record: " + recordProblem;
        if (options.Host.ReplayPath is { } replay && ReadableFile(replay) is { } replayProblem) return "--replay: " + replayProblem;
        if (options.Mode == RunMode.Screenshot && options.ScreenshotPath is { } shot)
        {
            if (!string.Equals(Path.GetExtension(shot), ".png", StringComparison.OrdinalIgnoreCase))
                return $"--screenshot: '{shot}' does not end in .png; the screenshot is written as a PNG";
            if (WritableFile(shot) is { } shotProblem) return "--screenshot: " + shotProblem;
        }
        return null;
    }

    /// <summary>Null when a listener can take the TCP port the options name (port 0 always can), else why not.</summary>
    public static string? PortProblem(HostOptions host)
    {
        ArgumentNullException.ThrowIfNull(host);
        if (host.ReplayPath is not null || host.Kind != HostKind.Tcp || host.Port == 0) return null;
        var probe = new TcpListener(IPAddress.Loopback, host.Port);
        try
        {
            probe.Start();
            return null;
        }
        catch (SocketException ex)
        {
            return TcpTransport.ListenProblem(host.Port, ex);
        }
        finally
        {
            probe.Stop();
        }
    }

    /// <summary>Null when a file can be written at <paramref name="path"/> (in a folder that exists), else why not.</summary>
    internal static string? WritableFile(string path)
    {
        if (FullPath(path, out var full) is { } bad) return bad;
        if (Directory.Exists(full)) return $"'{path}' is a folder, not a file";
        var folder = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(folder) && !Directory.Exists(folder)) return $"the folder '{folder}' does not exist";
        var existed = File.Exists(full);
        try
        {
            // Opened as the run will open it, then left as it was found.
            using (new FileStream(full, FileMode.OpenOrCreate, FileAccess.Write, FileShare.ReadWrite)) { }
            if (!existed) File.Delete(full);
            return null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return $"cannot write '{path}': {ex.Message}";
        }
    }

    /// <summary>Null when <paramref name="path"/> is a file that can be opened for reading, else why not.</summary>
    internal static string? ReadableFile(string path)
    {
        if (FullPath(path, out var full) is { } bad) return bad;
        if (Directory.Exists(full)) return $"'{path}' is a folder, not a file";
        if (!File.Exists(full)) return $"the file '{path}' does not exist";
        try
        {
            using (File.OpenRead(full)) { }
            return null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return $"cannot read '{path}': {ex.Message}";
        }
    }

    private static string? FullPath(string path, out string full)
    {
        try
        {
            full = Path.GetFullPath(path);
            return null;
        }
        catch (Exception ex) when (ex is ArgumentException or NotSupportedException or PathTooLongException)
        {
            full = string.Empty;
            return $"'{path}' is not a usable path: {ex.Message}";
        }
    }
}
