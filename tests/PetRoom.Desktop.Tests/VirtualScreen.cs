using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace PetRoom.Desktop.Tests;

/// <summary>
/// A private X server (Xvfb) for one window run. Xvfb picks a free display itself and names it on its output only
/// once it accepts connections (-displayfd), so the display is known to be up before the app starts and no two
/// runs can race for one number.
/// </summary>
internal sealed class VirtualScreen : IDisposable
{
    public const string Size = "1280x720x24";

    // A server that neither names a display nor exits is stuck; the run fails rather than hangs.
    private static readonly TimeSpan StartLimit = TimeSpan.FromSeconds(60);

    private readonly Process _server;
    private readonly StringBuilder _log = new();
    private readonly Lock _lock = new();

    private VirtualScreen(Process server)
    {
        _server = server;
        _server.ErrorDataReceived += (_, e) =>
        {
            if (e.Data is null) return;
            lock (_lock) _log.AppendLine(e.Data);
        };
        _server.BeginErrorReadLine();
    }

    /// <summary>The value for DISPLAY, as ":N".</summary>
    public string Display { get; private set; } = string.Empty;

    /// <summary>Starts a server (with <paramref name="extraArguments"/>, such as "-extension GLX") and returns once it listens.</summary>
    public static VirtualScreen Start(params string[] extraArguments)
    {
        var xvfb = RequireXvfb();
        var psi = new ProcessStartInfo(xvfb)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // Descriptor 1 is the redirected output: the display number arrives there when the server is ready.
        foreach (var a in new[] { "-displayfd", "1", "-screen", "0", Size, "-nolisten", "tcp" }.Concat(extraArguments)) psi.ArgumentList.Add(a);
        var server = new VirtualScreen(Process.Start(psi) ?? throw new InvalidOperationException($"cannot start {xvfb}"));
        try
        {
            var line = server._server.StandardOutput.ReadLineAsync().WaitAsync(StartLimit).GetAwaiter().GetResult();
            if (!int.TryParse(line, NumberStyles.None, CultureInfo.InvariantCulture, out var number))
                throw new InvalidOperationException($"Xvfb named no display (it said \"{line}\"); its log:\n{server.Log}");
            server.Display = ":" + number.ToString(CultureInfo.InvariantCulture);
            return server;
        }
        catch
        {
            server.Dispose();
            throw;
        }
    }

    public string Log
    {
        get
        {
            lock (_lock) return _log.ToString();
        }
    }

    /// <summary>Stops the server with SIGTERM (so it removes its lock file and socket), killing it when it does not go.</summary>
    public void Dispose()
    {
        try
        {
            if (!_server.HasExited)
            {
                using (var kill = Process.Start("kill", ["-TERM", _server.Id.ToString(CultureInfo.InvariantCulture)])) kill?.WaitForExit();
                if (!_server.WaitForExit(10_000)) _server.Kill();
            }
        }
        catch (InvalidOperationException)
        {
            // Already gone.
        }
        _server.Dispose();
    }

    private static string RequireXvfb()
        => ToolPath.Require("Xvfb", "Xvfb is not installed: the window tests need a virtual X screen (apt-get install xvfb)");
}
