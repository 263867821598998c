using System.Net;
using System.Net.Sockets;
using PetRoom.Engine;

namespace PetRoom.Desktop;

/// <summary>
/// Listens on 127.0.0.1 only. One host at a time: while a host is connected, further connections are
/// refused (closed at once with a warning), so a second local process cannot take over a running link.
/// When the host disconnects the view keeps running and waits for the next one. So that a silent or trickling
/// client cannot hold the one slot, a connection must send a complete first line within
/// <see cref="HostOptions.FirstLineTimeout"/>, and a host that leaves its output queue full for
/// <see cref="HostOptions.StalledOutputTimeout"/> is disconnected.
/// </summary>
internal sealed class TcpTransport : IHostTransport
{
    private readonly HostOptions _options;
    private readonly FrameRecorder? _recorder;
    private readonly TcpListener _listener;
    private readonly StreamEndpoint _endpoint;
    // Connections refused while a host holds the slot: one run per held slot.
    private readonly WarningRun _refusals = new("[Host] Refused {0} more connections while that host held the slot");
    // Connections closed before their first good line: one run until a host gets in.
    private readonly WarningRun _rejections = new("[Host] Closed {0} more connections before their first good line since that one");
    private int _connected;
    private OutboundQueue? _output;
    private volatile bool _disposed;

    public TcpTransport(HostOptions options, FrameRecorder? recorder)
    {
        _options = options;
        _recorder = recorder;
        _endpoint = new StreamEndpoint(recorder);
        _listener = new TcpListener(IPAddress.Loopback, options.Port);
    }

    /// <summary>The port actually listened on (useful with port 0).</summary>
    public int Port => ((IPEndPoint)_listener.LocalEndpoint).Port;

    public void Start(World world, Action<string> ended)
    {
        try
        {
            _listener.Start();
        }
        catch (SocketException ex)
        {
            throw new StartupFailureException(ListenProblem(_options.Port, ex), ex);
        }
        world.Host.Endpoint = _endpoint;
        Log.Info($"[Host] Listening on 127.0.0.1:{Port}");
        var thread = new Thread(() => AcceptLoop(world)) { IsBackground = true, Name = "host tcp accept" };
        thread.Start();
    }

    /// <summary>Why 127.0.0.1:<paramref name="port"/> cannot be listened on, in words a person can act on.</summary>
    internal static string ListenProblem(int port, SocketException ex)
    {
        ArgumentNullException.ThrowIfNull(ex);
        return ex.SocketErrorCode switch
        {
            SocketError.AddressAlreadyInUse => $"cannot listen on 127.0.0.1:{port}: the port is in use (another petroom?); pick another with --host tcp:PORT, or tcp:0 for a free one",
            SocketError.AccessDenied => $"cannot listen on 127.0.0.1:{port}: not allowed to use that port; pick another with --host tcp:PORT",
            _ => $"cannot listen on 127.0.0.1:{port}: {ex.Message}",
        };
    }

    private void AcceptLoop(World world)
    {
        while (true)
        {
            TcpClient client;
            try
            {
                client = _listener.AcceptTcpClient();
            }
            catch (Exception ex) when (ex is SocketException or ObjectDisposedException or InvalidOperationException)
            {
                return; // listener stopped
            }
#pragma warning disable CA1031 // one connection, whatever it does, must never end the listener or the process
            try
            {
                Admit(world, client);
            }
            catch (Exception ex)
            {
                Log.Error($"[Host] Dropped an incoming connection: {ex.GetType().Name}: {ex.Message}");
                client.Dispose();
            }
#pragma warning restore CA1031
        }
    }

    private void Admit(World world, TcpClient client)
    {
        // Read before anything else: a peer that is already gone makes this throw.
        var peer = client.Client.RemoteEndPoint?.ToString() ?? "host";
        if (Interlocked.CompareExchange(ref _connected, 1, 0) != 0)
        {
            _refusals.Happened($"[Host] Refused a second host connection from {peer}: one host at a time");
            client.Dispose();
            return;
        }
        try
        {
            var session = new Thread(() => Serve(world, client, peer)) { IsBackground = true, Name = "host tcp session" };
            session.Start();
        }
        catch
        {
            Volatile.Write(ref _connected, 0);
            throw;
        }
    }

    private void Serve(World world, TcpClient client, string peer)
    {
        string reason;
        OutboundQueue? output = null;
        string? cutOff = null;
        void CutOff(string why)
        {
            Volatile.Write(ref cutOff, why);
            client.Dispose(); // ends the read and the write that wait on the socket
        }
        using var firstLineDeadline = _options.Time.CreateTimer(
            _ => CutOff($"no complete first line within {_options.FirstLineTimeout.TotalSeconds:0.#} s"), null, _options.FirstLineTimeout, Timeout.InfiniteTimeSpan);
#pragma warning disable CA1031 // the session thread's last guard: a failure ends this connection, never the process
        try
        {
            client.NoDelay = true;
            var stream = client.GetStream();
            // No send time-out: a host that stops reading loses frames from the queue, and its link once that lasts.
            output = new OutboundQueue(stream, peer, TimeSpan.FromSeconds(1), time: _options.Time, stallLimit: _options.StalledOutputTimeout,
                onStalled: stalled =>
                {
                    Log.Warning($"[Host] {peer} has not read for {stalled.TotalSeconds:0} s: disconnecting it");
                    CutOff("not reading");
                });
            Volatile.Write(ref _output, output);
            if (_disposed) output.Dispose();
            Log.Info($"[Host] Host connected from {peer}");
            // Outbound frames wait until the host has shown its token, when one is required.
            var queue = output;
            // In: with a token, once it is shown; without, at the first complete line.
            var tokenRequired = !string.IsNullOrEmpty(_options.Token);
            reason = new HostSession(world, _options, _recorder, peer,
                () =>
                {
                    if (tokenRequired) _rejections.End();
                    _endpoint.Attach(queue);
                    world.Host.NotifyArrived();
                },
                () =>
                {
                    firstLineDeadline.Change(Timeout.InfiniteTimeSpan, Timeout.InfiniteTimeSpan);
                    if (!tokenRequired) _rejections.End();
                },
                why => _rejections.Happened($"[Host] {peer} closed: {why}")).Run(stream);
        }
        catch (Exception ex)
        {
            reason = $"failed: {ex.GetType().Name}: {ex.Message}";
        }
        finally
        {
            if (output is not null)
            {
                _endpoint.Detach(output);
                Interlocked.CompareExchange(ref _output, null, output);
            }
            // Free the slot before the host sees the close, so a host that reconnects at once is not refused.
            _refusals.End();
            Volatile.Write(ref _connected, 0);
            output?.Dispose();
            client.Dispose();
        }
#pragma warning restore CA1031
        if (Volatile.Read(ref cutOff) is { } why)
        {
            reason = why;
            if (why != "not reading") _rejections.Happened($"[Host] {peer} closed: {why}");
        }
        Log.Info($"[Host] Host {peer} disconnected ({reason})");
    }

    public void Dispose()
    {
        _disposed = true;
        _listener.Stop();
        // Closing the connection's output also ends its session: the socket goes with it.
        Volatile.Read(ref _output)?.Dispose();
    }
}
