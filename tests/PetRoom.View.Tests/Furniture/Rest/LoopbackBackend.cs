/*
 * Serves HTTP on a free loopback port from a background task that the constructor starts, so a
 * client can be exercised over real sockets. ServeAsync takes one request at a time: it records
 * the request in the list behind Seen, then answers from the Status, Body and Drop values it finds
 * at that moment. Tests therefore set those properties before sending and read Seen afterwards.
 * Dispose closes the listener, which ends the loop.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace PetRoom.View.Tests.Furniture.Rest;

/// <summary>What the backend saw of one request.</summary>
internal sealed record SeenRequest(string Method, string PathAndQuery, IReadOnlyDictionary<string, string?> Headers, string Body);

/// <summary>
/// A real HTTP server on 127.0.0.1 answering every request with the configured status and body, or with a dropped
/// connection when <see cref="Drop"/> is set; it records what it received.
/// </summary>
internal sealed class LoopbackBackend : IDisposable
{
    private readonly HttpListener _listener = new();
    private readonly List<SeenRequest> _seen = [];
    private readonly Task _loop;

    public LoopbackBackend()
    {
        Port = FreePort();
        _listener.Prefixes.Add($"http://127.0.0.1:{Port}/");
        _listener.Start();
        _loop = Task.Run(ServeAsync);
    }

    public int Port { get; }

    public string BaseUrl => $"http://127.0.0.1:{Port}";

    public int Status { get; set; } = 200;

    public string Body { get; set; } = "";

    /// <summary>Closes the connection without any answer.</summary>
    public bool Drop { get; set; }

    public IReadOnlyList<SeenRequest> Seen
    {
        get
        {
            // Copied under the lock the loop takes to add, so a caller can enumerate the result
            // while further requests arrive.
            lock (_seen) return [.. _seen];
        }
    }

    public void Dispose()
    {
        // Closing comes first because it makes the pending GetContextAsync fail and the loop
        // return; waiting first would block forever.
        _listener.Close();
        try
        {
            _loop.Wait();
        }
        catch (AggregateException)
        {
            // The loop ends with the listener.
        }
    }

    private async Task ServeAsync()
    {
        while (_listener.IsListening)
        {
            HttpListenerContext context;
            try
            {
                context = await _listener.GetContextAsync();
            }
            catch (Exception ex) when (ex is HttpListenerException or ObjectDisposedException or InvalidOperationException)
            {
                return;
            }
            var request = context.Request;
            using (var reader = new StreamReader(request.InputStream, Encoding.UTF8))
            {
                var headers = request.Headers.AllKeys.Where(k => k is not null).ToDictionary(k => k!, k => request.Headers[k], StringComparer.OrdinalIgnoreCase);
                var seen = new SeenRequest(request.HttpMethod, request.Url!.PathAndQuery, headers, await reader.ReadToEndAsync());
                // Recorded before any answer, so once the client sees a response or a lost
                // connection, its request is already in Seen.
                lock (_seen) _seen.Add(seen);
            }
            if (Drop)
            {
                context.Response.Abort();
                continue;
            }
            var bytes = Encoding.UTF8.GetBytes(Body);
            context.Response.StatusCode = Status;
            context.Response.ContentType = "application/json";
            // Counts bytes, not characters: "é" is one character but two bytes in UTF-8.
            context.Response.ContentLength64 = bytes.Length;
            await context.Response.OutputStream.WriteAsync(bytes);
            context.Response.Close();
        }
    }

    private static int FreePort()
    {
        // Port 0 lets the system choose; the probe is disposed on return, which frees the port for
        // the listener.
        using var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        return ((IPEndPoint)probe.LocalEndpoint).Port;
    }
}
