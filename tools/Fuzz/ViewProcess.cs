/*
 * Runs the view as a child process and gathers what it reveals on two background paths: Receive
 * sorts each stderr line into a diagnostics reading, a room error count or the plain log, while
 * SampleLoop polls memory for the peak. Both use the clock behind Now, so a caller notes Now
 * before an action and passes it as since to the query and wait methods. Those read the shared
 * queues and fields from the caller's thread while the background paths write, hence the
 * concurrent queues and the volatile or interlocked access. Dispose ends both the process tree and
 * the sampler.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Text;
using PetRoom.Desktop;

namespace PetRoom.Fuzz;

/// <summary>
/// The real headless view in a process of its own, watched from outside: its log lines (with the time each came),
/// its diagnostics lines, the port it listens on, and its peak resident memory, read every 50 ms.
/// </summary>
internal sealed class ViewProcess : IDisposable
{
    private readonly Process _process;
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private readonly ConcurrentQueue<(double At, string Line)> _log = new();
    private readonly ConcurrentQueue<DiagnosticsReading> _diagnostics = new();
    private readonly Thread _sampler;
    private readonly Lock _lock = new();
    private volatile bool _stopping;
    private long _peakRss;
    private int _port;
    private long _roomErrors;

    public ViewProcess(string appPath, IEnumerable<string> arguments, bool captureStandardOutput)
    {
        // Made absolute first, because the child starts in the temp folder and a relative path
        // could be looked up there.
        var app = Path.GetFullPath(appPath);
        var dll = app.EndsWith(".dll", StringComparison.OrdinalIgnoreCase);
        var psi = new ProcessStartInfo(dll ? "dotnet" : app)
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            StandardErrorEncoding = new UTF8Encoding(false),
            UseShellExecute = false,
            WorkingDirectory = Path.GetTempPath(),
        };
        if (dll) psi.ArgumentList.Add(app);
        foreach (var a in arguments) psi.ArgumentList.Add(a);
        // A new GUID in the name gives each run its own config path, so runs do not share
        // settings.
        psi.Environment["PETROOM_CONFIG_DIR"] = Path.Combine(Path.GetTempPath(), "petroom-load-" + Guid.NewGuid().ToString("N"));
        _process = Process.Start(psi) ?? throw new InvalidOperationException("cannot start " + app);
        _process.ErrorDataReceived += (_, e) => Receive(e.Data);
        _process.BeginErrorReadLine();
        // Without a reader the stdout pipe would fill up and block the child on a write, so it is
        // drained here. With captureStandardOutput set, the caller must keep reading Output
        // itself.
        if (!captureStandardOutput) _process.StandardOutput.BaseStream.CopyToAsync(Stream.Null);
        _sampler = new Thread(SampleLoop) { IsBackground = true, Name = "view sampler" };
        _sampler.Start();
    }

    /// <summary>Seconds since the view was started.</summary>
    public double Now => _clock.Elapsed.TotalSeconds;

    public Stream Input => _process.StandardInput.BaseStream;

    public Stream Output => _process.StandardOutput.BaseStream;

    public bool HasExited => _process.HasExited;

    /// <summary>The TCP port from "[Host] Listening on 127.0.0.1:PORT"; 0 until it is logged.</summary>
    public int Port => Volatile.Read(ref _port);

    public long PeakResidentBytes => Interlocked.Read(ref _peakRss);

    /// <summary>The host's numbered "room.error" frames the view has logged as handled ("[JNI] OnRoomError: {"n":…").</summary>
    public long RoomErrorsHandled => Interlocked.Read(ref _roomErrors);

    public Stopwatch Clock => _clock;

    /// <summary>Starts a new peak.</summary>
    public void ResetPeak() => Interlocked.Exchange(ref _peakRss, 0);

    /// <summary>Log lines that came at or after <paramref name="since"/> (seconds on <see cref="Now"/>).</summary>
    public List<string> LogSince(double since) => _log.Where(l => l.At >= since).Select(l => l.Line).ToList();

    /// <summary>Log lines so far that hold <paramref name="fragment"/>.</summary>
    public int CountLog(string fragment) => _log.Count(l => l.Line.Contains(fragment, StringComparison.Ordinal));

    /// <summary>
    /// Includes a reading taken exactly at since, whereas WaitForDiagnostics wants a strictly later
    /// one, so passing the last reading's time there waits for a fresh line.
    /// </summary>
    public List<DiagnosticsReading> DiagnosticsSince(double since) => _diagnostics.Where(d => d.AtSeconds >= since).ToList();

    public bool WaitForLog(string fragment, double since, double seconds)
        => WaitUntil(() => _log.Any(l => l.At >= since && l.Line.Contains(fragment, StringComparison.Ordinal)), seconds);

    /// <summary>Waits for a diagnostics line written after <paramref name="since"/>.</summary>
    public bool WaitForDiagnostics(double since, double seconds) => WaitUntil(() => _diagnostics.Any(d => d.AtSeconds > since), seconds);

    /// <summary>
    /// Polls every 5 ms and stops early once the process exits. The condition is tested once more
    /// on exit or timeout, so a change during the last sleep still counts, and zero seconds still
    /// gives one test.
    /// </summary>
    public bool WaitUntil(Func<bool> condition, double seconds)
    {
        var until = Now + seconds;
        while (Now < until)
        {
            if (condition()) return true;
            if (_process.HasExited) return condition();
            Thread.Sleep(5);
        }
        return condition();
    }

    /// <summary>
    /// Called on a background thread for each stderr line, with null at the end of the stream.
    /// Diagnostics and room error lines return early, so LogSince, CountLog and WaitForLog do not
    /// see them.
    /// </summary>
    private void Receive(string? line)
    {
        if (line is null) return;
        var at = Now;
        if (DiagnosticsLine.TryParse(line, out var reading))
        {
            _diagnostics.Enqueue(new DiagnosticsReading(at, reading));
            return;
        }
        if (line.Contains("[JNI] OnRoomError: {\"n\":", StringComparison.Ordinal))
        {
            Interlocked.Increment(ref _roomErrors);
            return;
        }
        _log.Enqueue((at, line));
        const string Listening = "[Host] Listening on 127.0.0.1:";
        var i = line.IndexOf(Listening, StringComparison.Ordinal);
        // NumberStyles.None takes digits only: a line ending in ":5123" sets the port to 5123,
        // while "5123 ready" leaves it unchanged.
        if (i >= 0 && int.TryParse(line.AsSpan(i + Listening.Length).Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out var port))
            Volatile.Write(ref _port, port);
    }

    private void SampleLoop()
    {
        while (!_stopping)
        {
            try
            {
                if (ProcessSample.Read(_process.Id, Now) is { } s)
                {
                    lock (_lock)
                        if (s.ResidentBytes > _peakRss) Interlocked.Exchange(ref _peakRss, s.ResidentBytes);
                }
            }
            catch (InvalidOperationException)
            {
                // The process object no longer has an id to read, so sampling ends.
                return;
            }
            Thread.Sleep(50);
        }
    }

    public void Dispose()
    {
        // The flag goes up first so the sampler leaves its loop after at most one more pass, and
        // the join comes before _process is disposed because the sampler still reads it.
        _stopping = true;
        try
        {
            if (!_process.HasExited)
            {
                _process.Kill(entireProcessTree: true);
                _process.WaitForExit(10_000);
            }
        }
        catch (InvalidOperationException)
        {
            // Already gone.
        }
        _sampler.Join(1000);
        _process.Dispose();
    }
}
