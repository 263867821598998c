using System.Collections.Concurrent;
using System.Diagnostics;
using System.Text;
using System.Text.Json;

namespace PetRoom.Fuzz;

/// <summary>
/// The host's end of one link (a TCP connection, or the view's standard input and output): writes frame lines, and
/// on a thread of its own reads the view's frames and notes each event's name and when it came.
/// </summary>
internal sealed class HostPipe : IDisposable
{
    private readonly Stream _output;
    private readonly Stream? _input;
    private readonly Lock _writeLock = new();
    private readonly ConcurrentQueue<(double At, string Event)> _received = new();
    private readonly Stopwatch _clock;
    private readonly Thread? _reader;
    private readonly IDisposable? _owner;

    /// <param name="output">Where the host writes.</param>
    /// <param name="input">What the view writes; null to leave it unread (a host that does not read).</param>
    /// <param name="clock">The clock the arrival times are read from.</param>
    /// <param name="owner">Disposed with the pipe (the socket).</param>
    public HostPipe(Stream output, Stream? input, Stopwatch clock, IDisposable? owner = null)
    {
        _output = output;
        _input = input;
        _clock = clock;
        _owner = owner;
        if (input is null) return;
        _reader = new Thread(ReadLoop) { IsBackground = true, Name = "host pipe reader" };
        _reader.Start();
    }

    private volatile bool _ended;

    /// <summary>True once the view's side has ended (end of stream or a failed read).</summary>
    public bool Ended => _ended;

    public void Send(string line) => SendBytes(Encoding.UTF8.GetBytes(line + "\n"));

    /// <summary>Writes bytes as they are (part of a line, or many lines); false when the view is gone.</summary>
    public bool SendBytes(ReadOnlySpan<byte> bytes, bool flush = true)
    {
        try
        {
            lock (_writeLock)
            {
                _output.Write(bytes);
                if (flush) _output.Flush();
            }
            return true;
        }
        catch (Exception ex) when (ex is IOException or ObjectDisposedException)
        {
            return false;
        }
    }

    /// <summary>How many of <paramref name="eventName"/> have come so far.</summary>
    public int Count(string eventName) => _received.Count(r => r.Event == eventName);

    /// <summary>When each <paramref name="eventName"/> came, in order.</summary>
    public List<double> TimesOf(string eventName) => _received.Where(r => r.Event == eventName).Select(r => r.At).ToList();

    /// <summary>When the first <paramref name="eventName"/> after <paramref name="since"/> came, or null.</summary>
    public double? FirstAfter(string eventName, double since)
    {
        foreach (var (at, name) in _received)
            if (at >= since && name == eventName) return at;
        return null;
    }

    private void ReadLoop()
    {
        try
        {
            using var reader = new StreamReader(_input!, new UTF8Encoding(false), false, 1 << 16);
            while (reader.ReadLine() is { } line)
                _received.Enqueue((_clock.Elapsed.TotalSeconds, EventOf(line)));
        }
        catch (Exception ex) when (ex is IOException or ObjectDisposedException)
        {
            // The view closed the link.
        }
        _ended = true;
    }

    private static string EventOf(string line)
    {
        try
        {
            using var frame = JsonDocument.Parse(line);
            if (!frame.RootElement.TryGetProperty("arg", out var arg) || arg.ValueKind != JsonValueKind.String) return "(no arg)";
            using var envelope = JsonDocument.Parse(arg.GetString()!);
            return envelope.RootElement.TryGetProperty("event", out var e) ? e.GetString() ?? string.Empty : string.Empty;
        }
        catch (JsonException)
        {
            return "(unreadable)";
        }
    }

    public void Dispose()
    {
        _owner?.Dispose();
        _reader?.Join(2000);
    }
}
