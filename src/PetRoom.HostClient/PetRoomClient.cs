using System.Diagnostics;
using System.Net.Sockets;
using System.Runtime.CompilerServices;
using System.Text;

namespace PetRoom.HostClient;

/// <summary>
/// A host's end of the link to a view: started headless over its standard input and output, or reached over TCP.
/// Sends typed events, keeps what the view sends in an inbox until it is awaited, and reads a started view's log.
/// </summary>
public sealed class PetRoomClient : IAsyncDisposable
{
    public const string TokenVariable = "PETROOM_HOST_TOKEN";
    private const int RecentCount = 12;

    private static readonly UTF8Encoding Utf8 = new(false);

    private readonly PetRoomClientOptions _options;
    private readonly Stream _output;
    private readonly Process? _process;
    private readonly TcpClient? _tcp;
    private readonly SemaphoreSlim _writeLock = new(1, 1);
    private readonly Inbox<ViewEvent> _events = new(10_000);
    private readonly Inbox<string> _logs = new(5_000);
    private readonly RecentLines _recentLog = new(200);
    private readonly RecentLines _recentEvents = new(RecentCount);
    private readonly CancellationTokenSource _stop = new();
    private Task _reading = Task.CompletedTask;
    private Task _logging = Task.CompletedTask;
    private volatile Exception? _gone;
    private volatile bool _disposing;
    private volatile StrongBox<int>? _exitCode;

    private PetRoomClient(PetRoomClientOptions options, Stream output, Process? process, TcpClient? tcp)
    {
        _options = options;
        _output = output;
        _process = process;
        _tcp = tcp;
    }

    /// <summary>The started view's exit code once it has ended; null before, and for a view reached over TCP.</summary>
    public int? ExitCode => _exitCode?.Value;

    /// <summary>The started view's process id; null over TCP.</summary>
    public int? ProcessId => _process?.Id;

    /// <summary>
    /// Starts the view with --headless --host stdio and then <paramref name="extraArguments"/>. A path ending in
    /// ".dll" runs through the dotnet host. Returns once the process runs; await <see cref="UnityReady"/> next.
    /// </summary>
    public static async Task<PetRoomClient> StartHeadlessAsync(string executablePath, IEnumerable<string>? extraArguments = null,
        PetRoomClientOptions? options = null, CancellationToken cancellationToken = default)
    {
        ArgumentException.ThrowIfNullOrEmpty(executablePath);
        options ??= new PetRoomClientOptions();
        var path = Path.GetFullPath(executablePath);
        if (!File.Exists(path)) throw new FileNotFoundException("The view's executable is not there (build it first)", path);
        var psi = StartInfo(path, extraArguments, options);
        var process = Process.Start(psi) ?? throw new InvalidOperationException("Could not start " + path);
        var client = new PetRoomClient(options, process.StandardInput.BaseStream, process, null);
        client._logging = Task.Run(() => client.ReadLogAsync(process.StandardError), CancellationToken.None);
        client._reading = Task.Run(() => client.ReadFramesAsync(process.StandardOutput.BaseStream), CancellationToken.None);
        if (options.HostToken is { Length: > 0 } token) await client.SendLineAsync(HostFraming.TokenLine(token), cancellationToken).ConfigureAwait(false);
        return client;
    }

    /// <summary>
    /// Connects to a view running with --host tcp[:PORT]; shows <paramref name="token"/> first when given. A view whose
    /// room is already up answers with <see cref="UnityReady"/> on arrival. The view's log is not read over TCP.
    /// </summary>
    public static async Task<PetRoomClient> ConnectTcpAsync(string host, int port, string? token = null,
        PetRoomClientOptions? options = null, CancellationToken cancellationToken = default)
    {
        ArgumentException.ThrowIfNullOrEmpty(host);
        options ??= new PetRoomClientOptions();
        var tcp = new TcpClient { NoDelay = true };
        try
        {
            await tcp.ConnectAsync(host, port, cancellationToken).ConfigureAwait(false);
        }
        catch
        {
            tcp.Dispose();
            throw;
        }
        var stream = tcp.GetStream();
        var client = new PetRoomClient(options, stream, null, tcp);
        client._reading = Task.Run(() => client.ReadFramesAsync(stream), CancellationToken.None);
        if (!string.IsNullOrEmpty(token)) await client.SendLineAsync(HostFraming.TokenLine(token), cancellationToken).ConfigureAwait(false);
        return client;
    }

    /// <summary>Sends one event of the view's event channel.</summary>
    public Task SendAsync(HostEvent hostEvent, CancellationToken cancellationToken = default)
        => SendLineAsync(HostFraming.EventLine(hostEvent), cancellationToken);

    /// <summary>Sends one direct call on a scene object.</summary>
    public Task SendAsync(HostCall call, CancellationToken cancellationToken = default)
        => SendLineAsync(HostFraming.CallLine(call), cancellationToken);

    /// <summary>
    /// Sends an utterance: its prepare, then its audio in chunks with the text growing alongside
    /// (<see cref="UtteranceFrames"/>). Await <see cref="AudioPlayStarted"/> and <see cref="AudioPlayCompleted"/> for it.
    /// </summary>
    public async Task SpeakAsync(Utterance utterance, CancellationToken cancellationToken = default)
    {
        foreach (var frame in UtteranceFrames.Build(utterance)) await SendAsync(frame, cancellationToken).ConfigureAwait(false);
    }

    /// <summary>Sends one line as it is (a line break in it is refused: it would split the frame).</summary>
    public async Task SendLineAsync(string line, CancellationToken cancellationToken = default)
    {
        ArgumentNullException.ThrowIfNull(line);
        if (line.Contains('\n', StringComparison.Ordinal) || line.Contains('\r', StringComparison.Ordinal))
            throw new ArgumentException("a frame is one line", nameof(line));
        var bytes = new byte[Utf8.GetByteCount(line) + 1];
        if (bytes.Length - 1 > _options.MaxLineBytes)
            throw new ArgumentException($"the line is {bytes.Length - 1} bytes, over the view's cap of {_options.MaxLineBytes}", nameof(line));
        Utf8.GetBytes(line, bytes);
        bytes[^1] = (byte)'\n';
        await _writeLock.WaitAsync(cancellationToken).ConfigureAwait(false);
        try
        {
            if (_gone is { } gone) throw new ViewExitedException("Cannot send: " + gone.Message, gone);
            await _output.WriteAsync(bytes, cancellationToken).ConfigureAwait(false);
            await _output.FlushAsync(cancellationToken).ConfigureAwait(false);
        }
        catch (Exception ex) when (ex is IOException or ObjectDisposedException or SocketException)
        {
            throw new ViewExitedException("Cannot send: the view's input is closed (" + ex.Message + ")", ex);
        }
        finally
        {
            _writeLock.Release();
        }
    }

    /// <summary>
    /// The first <typeparamref name="T"/> the view sent (before the call or after) that <paramref name="predicate"/>
    /// accepts, taken from the inbox. Throws <see cref="ViewWaitTimeoutException"/> when none comes in time and
    /// <see cref="ViewExitedException"/> when the view goes away first.
    /// </summary>
    public async Task<T> WaitFor<T>(Func<T, bool>? predicate = null, TimeSpan? timeout = null, CancellationToken cancellationToken = default)
        where T : ViewEvent
    {
        var awaited = typeof(T).Name + (predicate is null ? string.Empty : " (matching the given condition)");
        var limit = timeout ?? _options.DefaultTimeout;
        return (T)await Take(awaited, limit, e => e is T t && (predicate?.Invoke(t) ?? true), cancellationToken).ConfigureAwait(false);
    }

    /// <summary>The first log line of a started view (from its start on, not yet taken by another wait) that <paramref name="predicate"/> accepts.</summary>
    public Task<string> WaitForLog(Func<string, bool> predicate, TimeSpan? timeout = null, CancellationToken cancellationToken = default)
    {
        ArgumentNullException.ThrowIfNull(predicate);
        var limit = timeout ?? _options.DefaultTimeout;
        const string awaited = "a log line matching the given condition";
        return _logs.TakeAsync(predicate, awaited, limit, () => TimedOut(awaited, limit), cancellationToken);
    }

    /// <summary>The last log lines of a started view, oldest first.</summary>
    public IReadOnlyList<string> RecentLog(int count = 20) => _recentLog.Last(count);

    private Task<ViewEvent> Take(string awaited, TimeSpan limit, Func<ViewEvent, bool> match, CancellationToken cancellationToken)
        => _events.TakeAsync(match, awaited, limit, () => TimedOut(awaited, limit), cancellationToken);

    private ViewWaitTimeoutException TimedOut(string awaited, TimeSpan limit)
        => new(awaited, limit, _recentEvents.Last(RecentCount), _recentLog.Last(10));

    private async Task ReadFramesAsync(Stream input)
    {
        string reason;
        try
        {
            using var reader = new StreamReader(input, Utf8, false, 1 << 16, leaveOpen: true);
            while (await reader.ReadLineAsync(_stop.Token).ConfigureAwait(false) is { } line)
            {
                if (line.Length == 0) continue;
                if (HostFraming.ReadViewLine(line) is not { } viewEvent)
                {
                    OnLogLine("[host link] not a frame: " + line);
                    continue;
                }
                _recentEvents.Add(viewEvent.EventName);
                _events.Add(viewEvent);
            }
            reason = _process is null ? "The view closed the connection" : "The view exited";
        }
        catch (Exception ex) when (ex is IOException or ObjectDisposedException or OperationCanceledException or SocketException)
        {
            reason = (_process is null ? "The connection to the view failed: " : "Reading the view's output failed: ") + ex.Message;
        }
        int? exitCode = null;
        if (_process is not null)
        {
            // The log's last lines and the exit code make the failure plain.
            await _logging.ConfigureAwait(false);
            using var wait = new CancellationTokenSource(_options.ExitTimeout);
            try
            {
                await _process.WaitForExitAsync(wait.Token).ConfigureAwait(false);
                exitCode = _process.ExitCode;
                _exitCode = new StrongBox<int>(_process.ExitCode);
            }
            catch (OperationCanceledException)
            {
                reason += " (its output closed but it is still running)";
            }
        }
        if (_disposing) reason = "The client was disposed";
        var lastLog = _recentLog.Last(15);
        _gone = new ViewExitedException(reason, exitCode, lastLog);
        _events.Close(awaited => new ViewExitedException(reason + " while waiting for " + awaited, exitCode, lastLog));
        _logs.Close(awaited => new ViewExitedException(reason + " while waiting for " + awaited, exitCode, lastLog));
    }

    private async Task ReadLogAsync(StreamReader errors)
    {
        try
        {
            while (await errors.ReadLineAsync(_stop.Token).ConfigureAwait(false) is { } line) OnLogLine(line);
        }
        catch (Exception ex) when (ex is IOException or ObjectDisposedException or OperationCanceledException)
        {
            OnLogLine("[host link] the view's log ended: " + ex.Message);
        }
    }

    private void OnLogLine(string line)
    {
        _recentLog.Add(line);
        _logs.Add(line);
#pragma warning disable CA1031 // the caller's log callback must not stop the reader
        try
        {
            _options.OnLog?.Invoke(line);
        }
        catch (Exception)
        {
            // Ignored on purpose: the line is still in the inbox and the recent log.
        }
#pragma warning restore CA1031
    }

    private static ProcessStartInfo StartInfo(string path, IEnumerable<string>? extraArguments, PetRoomClientOptions options)
    {
        var isDll = path.EndsWith(".dll", StringComparison.OrdinalIgnoreCase);
        var psi = new ProcessStartInfo(isDll ? DotnetHost() : path)
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            // No byte-order mark: it would make the first frame unreadable.
            StandardInputEncoding = Utf8,
            StandardOutputEncoding = Utf8,
            StandardErrorEncoding = Utf8,
            UseShellExecute = false,
            WorkingDirectory = options.WorkingDirectory ?? Environment.CurrentDirectory,
        };
        if (isDll) psi.ArgumentList.Add(path);
        foreach (var argument in (string[])["--headless", "--host", "stdio"]) psi.ArgumentList.Add(argument);
        foreach (var argument in extraArguments ?? []) psi.ArgumentList.Add(argument);
        psi.Environment.Remove(TokenVariable);
        if (options.Environment is not null)
        {
            foreach (var (name, value) in options.Environment)
            {
                if (value is null) psi.Environment.Remove(name);
                else psi.Environment[name] = value;
            }
        }
        if (options.HostToken is { Length: > 0 } token) psi.Environment[TokenVariable] = token;
        return psi;
    }

    /// <summary>The dotnet host running this process when there is one, else "dotnet" from the path.</summary>
    private static string DotnetHost()
    {
        if (Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host && File.Exists(host)) return host;
        return Environment.ProcessPath is { } self && Path.GetFileNameWithoutExtension(self) == "dotnet" ? self : "dotnet";
    }

    /// <summary>Closes the view's input (a started view then ends; it is killed if it outlives the exit time-out) and stops reading.</summary>
    public async ValueTask DisposeAsync()
    {
        if (_disposing) return;
        _disposing = true;
        await _writeLock.WaitAsync().ConfigureAwait(false);
        try
        {
            await _output.DisposeAsync().ConfigureAwait(false);
        }
        catch (IOException)
        {
            // Already gone.
        }
        finally
        {
            _writeLock.Release();
        }
        if (_process is not null)
        {
            using var wait = new CancellationTokenSource(_options.ExitTimeout);
            try
            {
                await _process.WaitForExitAsync(wait.Token).ConfigureAwait(false);
            }
            catch (OperationCanceledException)
            {
                _process.Kill(entireProcessTree: true);
                await _process.WaitForExitAsync().ConfigureAwait(false);
            }
        }
        _tcp?.Dispose();
        await _stop.CancelAsync().ConfigureAwait(false);
        await _reading.ConfigureAwait(false);
        await _logging.ConfigureAwait(false);
        _process?.Dispose();
        _stop.Dispose();
        _writeLock.Dispose();
    }
}
