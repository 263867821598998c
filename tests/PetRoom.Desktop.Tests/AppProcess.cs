using System.Diagnostics;
using System.Text;

namespace PetRoom.Desktop.Tests;

/// <summary>Runs the real petroom binary (built beside the tests, with its assets) and collects what it prints.</summary>
internal sealed class AppProcess : IDisposable
{
    private readonly Process _process;
    private readonly StringBuilder _stdout = new();
    private readonly StringBuilder _stderr = new();
    private readonly Lock _lock = new();

    // "xvfb-run -a" probes for a free display from its start number, racily: runs started together from the same
    // number can pick the same display. Each run starts its probe from its own number.
    private static int _nextDisplay = 100 + (Environment.ProcessId % 200 * 16);

    private AppProcess(ProcessStartInfo psi)
    {
        _process = Process.Start(psi) ?? throw new InvalidOperationException($"cannot start {psi.FileName}");
        _process.OutputDataReceived += (_, e) => Append(_stdout, e.Data);
        _process.ErrorDataReceived += (_, e) => Append(_stderr, e.Data);
        _process.BeginOutputReadLine();
        _process.BeginErrorReadLine();
    }

    public static string Dll => Path.Combine(AppContext.BaseDirectory, "petroom.dll");

    public static string AssetsFolder => Path.Combine(AppContext.BaseDirectory, "assets");

    public int Id => _process.Id;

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

    /// <summary>Starts petroom with <paramref name="args"/>; under a virtual X screen when asked; with environment edits.</summary>
    public static AppProcess Start(IEnumerable<string> args, bool underXvfb = false, IReadOnlyDictionary<string, string?>? environment = null)
    {
        var dotnet = Environment.ProcessPath is { } host && Path.GetFileNameWithoutExtension(host) == "dotnet" ? host : "dotnet";
        var psi = new ProcessStartInfo(underXvfb ? RequireXvfbRun() : dotnet)
        {
            RedirectStandardInput = true,
            StandardInputEncoding = new UTF8Encoding(false),
            StandardOutputEncoding = new UTF8Encoding(false),
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = Path.GetTempPath(),
        };
        if (underXvfb)
        {
            psi.ArgumentList.Add("-a");
            psi.ArgumentList.Add("-n");
            psi.ArgumentList.Add(Interlocked.Increment(ref _nextDisplay).ToString(System.Globalization.CultureInfo.InvariantCulture));
            psi.ArgumentList.Add("-s");
            psi.ArgumentList.Add("-screen 0 1280x720x24");
            psi.ArgumentList.Add(dotnet);
        }
        psi.ArgumentList.Add(Dll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        if (environment is not null)
        {
            foreach (var (name, value) in environment)
            {
                if (value is null) psi.Environment.Remove(name);
                else psi.Environment[name] = value;
            }
        }
        return new AppProcess(psi);
    }

    /// <summary>Runs to the end with standard input closed; fails the test when it outlives <paramref name="timeoutSeconds"/>.</summary>
    /// <remarks>Under a virtual screen a run whose screen never came up (a display taken or refused at start) is tried again,
    /// up to three times: that is the machine's trouble, not the app's.</remarks>
    public static (int ExitCode, string Stdout, string Stderr) Run(IEnumerable<string> args, bool underXvfb = false, IReadOnlyDictionary<string, string?>? environment = null, int timeoutSeconds = 60)
    {
        var argList = args.ToList();
        for (var attempt = 1; ; attempt++)
        {
            using var app = Start(argList, underXvfb, environment);
            app.CloseInput();
            var code = app.WaitForExit(timeoutSeconds);
            var stderr = app.StandardError;
            if (underXvfb && attempt < 3 && stderr.Contains("Failed to open display", StringComparison.Ordinal)) continue;
            return (code, app.StandardOutput, stderr);
        }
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
    public bool WaitForOutput(string fragment, int timeoutSeconds) => WaitFor(() => StandardOutput, fragment, timeoutSeconds);

    /// <summary>Waits for a line containing <paramref name="fragment"/> on standard error.</summary>
    public bool WaitForError(string fragment, int timeoutSeconds) => WaitFor(() => StandardError, fragment, timeoutSeconds);

    private bool WaitFor(Func<string> text, string fragment, int timeoutSeconds)
    {
        var deadline = Stopwatch.GetTimestamp() + (Stopwatch.Frequency * timeoutSeconds);
        while (Stopwatch.GetTimestamp() < deadline)
        {
            if (text().Contains(fragment, StringComparison.Ordinal)) return true;
            if (_process.HasExited) return text().Contains(fragment, StringComparison.Ordinal);
            Thread.Sleep(20);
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
    }

    private static string RequireXvfbRun()
    {
        var path = (Environment.GetEnvironmentVariable("PATH") ?? string.Empty).Split(':', StringSplitOptions.RemoveEmptyEntries)
            .Select(dir => Path.Combine(dir, "xvfb-run"))
            .FirstOrDefault(File.Exists);
        Assert.True(path is not null, "xvfb-run is not installed: the window tests need a virtual X screen (apt-get install xvfb xauth)");
        return path;
    }

    private void Append(StringBuilder sb, string? line)
    {
        if (line is null) return;
        lock (_lock) sb.AppendLine(line);
    }
}
