using System.Diagnostics;
using System.Text;

namespace PetRoom.Desktop.Tests;

/// <summary>Runs the real petroom binary (built beside the tests, with its assets) and collects what it prints.</summary>
internal sealed class AppProcess : IDisposable
{
    private readonly Process _process;
    private readonly VirtualScreen? _screen;
    private readonly string _settingsFolder;
    private readonly StringBuilder _stdout = new();
    private readonly StringBuilder _stderr = new();
    private readonly Lock _lock = new();
    private readonly AutoResetEvent _printed = new(false);

    private AppProcess(ProcessStartInfo psi, VirtualScreen? screen, string settingsFolder)
    {
        _screen = screen;
        _settingsFolder = settingsFolder;
        _process = Process.Start(psi) ?? throw new InvalidOperationException($"cannot start {psi.FileName}");
        _process.OutputDataReceived += (_, e) => Append(_stdout, e.Data);
        _process.ErrorDataReceived += (_, e) => Append(_stderr, e.Data);
        _process.BeginOutputReadLine();
        _process.BeginErrorReadLine();
    }

    public static string Dll => Path.Combine(AppContext.BaseDirectory, "petroom.dll");

    public static string AssetsFolder => Path.Combine(AppContext.BaseDirectory, "assets");

    public int Id => _process.Id;

    /// <summary>The DISPLAY of the app's own virtual screen, or null when it runs without one.</summary>
    public string? Display => _screen?.Display;

    public string StandardOutput
    {
        get
        {
            lock (_lock) return _stdout.ToString();
        }
    }

    public string StandardError
    {
        get
        {
            lock (_lock) return _stderr.ToString();
        }
    }

    /// <summary>
    /// Starts petroom with <paramref name="args"/>; on a virtual X screen of its own when asked (up before the app
    /// starts, stopped after it); with environment edits. Settings go to a fresh folder, never the user's.
    /// </summary>
    public static AppProcess Start(IEnumerable<string> args, bool underXvfb = false, IReadOnlyDictionary<string, string?>? environment = null)
    {
        var dotnet = Environment.ProcessPath is { } host && Path.GetFileNameWithoutExtension(host) == "dotnet" ? host : "dotnet";
        var psi = new ProcessStartInfo(dotnet)
        {
            RedirectStandardInput = true,
            StandardInputEncoding = new UTF8Encoding(false),
            StandardOutputEncoding = new UTF8Encoding(false),
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = Path.GetTempPath(),
        };
        psi.ArgumentList.Add(Dll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        var settings = Path.Combine(Path.GetTempPath(), "petroom-app-test-" + Guid.NewGuid().ToString("N"));
        psi.Environment["PETROOM_CONFIG_DIR"] = settings;
        var screen = underXvfb ? VirtualScreen.Start() : null;
        try
        {
            if (screen is not null)
            {
                psi.Environment["DISPLAY"] = screen.Display;
                psi.Environment.Remove("XAUTHORITY");
                psi.Environment.Remove("WAYLAND_DISPLAY");
            }
            if (environment is not null)
            {
                foreach (var (name, value) in environment)
                {
                    if (value is null) psi.Environment.Remove(name);
                    else psi.Environment[name] = value;
                }
            }
            return new AppProcess(psi, screen, settings);
        }
        catch
        {
            screen?.Dispose();
            throw;
        }
    }

    /// <summary>Runs to the end with standard input closed; fails the test when it outlives <paramref name="timeoutSeconds"/>.</summary>
    public static (int ExitCode, string Stdout, string Stderr) Run(IEnumerable<string> args, bool underXvfb = false, IReadOnlyDictionary<string, string?>? environment = null, int timeoutSeconds = 60)
    {
        using var app = Start(args, underXvfb, environment);
        app.CloseInput();
        var code = app.WaitForExit(timeoutSeconds);
        return (code, app.StandardOutput, app.StandardError);
    }

    public void CloseInput() => _process.StandardInput.Close();

    /// <summary>Runs to the end after writing <paramref name="lines"/> to standard input and closing it.</summary>
    public static (int ExitCode, string Stdout, string Stderr) RunWithInput(IEnumerable<string> args, IEnumerable<string> lines, int timeoutSeconds = 60)
    {
        using var app = Start(args);
        foreach (var line in lines) app.Send(line);
        app.CloseInput();
        var code = app.WaitForExit(timeoutSeconds);
        return (code, app.StandardOutput, app.StandardError);
    }

    /// <summary>Sends SIGTERM, as a service manager stopping the app would.</summary>
    public void Terminate()
    {
        using var kill = Process.Start("kill", ["-TERM", Id.ToString(System.Globalization.CultureInfo.InvariantCulture)])!;
        kill.WaitForExit();
        Assert.Equal(0, kill.ExitCode);
    }

    /// <summary>Writes one line to the app's standard input.</summary>
    public void Send(string line)
    {
        _process.StandardInput.Write(line + "\n");
        _process.StandardInput.Flush();
    }

    /// <summary>Waits for a line containing <paramref name="fragment"/> on standard output.</summary>
    public bool WaitForOutput(string fragment, int timeoutSeconds) => WaitFor(() => StandardOutput, [fragment], timeoutSeconds);

    /// <summary>Waits for a line containing any of <paramref name="fragments"/> on standard output.</summary>
    public bool WaitForAnyOutput(string[] fragments, int timeoutSeconds) => WaitFor(() => StandardOutput, fragments, timeoutSeconds);

    /// <summary>Waits for a line containing <paramref name="fragment"/> on standard error.</summary>
    public bool WaitForError(string fragment, int timeoutSeconds) => WaitFor(() => StandardError, [fragment], timeoutSeconds);

    /// <summary>Waits until standard error holds <paramref name="fragment"/> at least <paramref name="times"/> times.</summary>
    public bool WaitForError(string fragment, int timeoutSeconds, int times)
        => WaitUntil(() => StandardError.Split(fragment).Length - 1 >= times, timeoutSeconds);

    private bool WaitFor(Func<string> text, string[] fragments, int timeoutSeconds)
        => WaitUntil(() => fragments.Any(f => text().Contains(f, StringComparison.Ordinal)), timeoutSeconds);

    /// <summary>Waits until <paramref name="seen"/> holds, rechecking whenever the app prints a line.</summary>
    public bool WaitUntil(Func<bool> seen, int timeoutSeconds)
    {
        var deadline = Stopwatch.GetTimestamp() + (Stopwatch.Frequency * timeoutSeconds);
        while (Stopwatch.GetTimestamp() < deadline)
        {
            if (seen()) return true;
            if (_process.HasExited) return seen();
            // Woken by every line the app prints and by the end of its output.
            var left = Stopwatch.GetElapsedTime(Stopwatch.GetTimestamp(), deadline);
            if (left > TimeSpan.Zero) _printed.WaitOne(left);
        }
        return false;
    }

    public int WaitForExit(int timeoutSeconds)
    {
        if (!_process.WaitForExit(timeoutSeconds * 1000))
        {
            _process.Kill(entireProcessTree: true);
            Assert.Fail($"petroom did not exit within {timeoutSeconds} s; stderr:\n{StandardError}");
        }
        _process.WaitForExit(); // drains the output readers
        return _process.ExitCode;
    }

    public void Dispose()
    {
        if (!_process.HasExited) _process.Kill(entireProcessTree: true);
        _process.Dispose();
        _printed.Dispose();
        _screen?.Dispose();
        if (Directory.Exists(_settingsFolder)) Directory.Delete(_settingsFolder, recursive: true);
    }

    private void Append(StringBuilder sb, string? line)
    {
        if (line is not null)
        {
            lock (_lock) sb.AppendLine(line);
        }
        try
        {
            _printed.Set();
        }
        catch (ObjectDisposedException)
        {
            // The end of output can arrive after the test let go of the app; nobody waits any more.
        }
    }
}
