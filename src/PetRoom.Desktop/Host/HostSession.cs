using PetRoom.Engine;

namespace PetRoom.Desktop;

/// <summary>
/// Reads one host connection's frames and posts them to the world: checks the token line when one is
/// required, drops bad lines with a warning, never stops for bad input.
/// </summary>
internal sealed class HostSession
{
    private readonly World _world;
    private readonly HostOptions _options;
    private readonly FrameRecorder? _recorder;
    private readonly string _peer;
    private readonly Action? _authenticated;
    private readonly Action? _firstLine;
    private readonly Action<string>? _rejected;
    private readonly InboundBacklog _backlog = new(InboundBacklog.DefaultMaxChars);
    private readonly BadLineReport _bad;

    /// <param name="authenticated">Called once the host may be spoken to: at once without a token, else after a good token line.</param>
    /// <param name="firstLine">Called once the first complete line (of any content) has been read.</param>
    /// <param name="rejected">Told why, when the connection is closed for a wrong token line; without it that is warned here.</param>
    public HostSession(World world, HostOptions options, FrameRecorder? recorder, string peer, Action? authenticated = null, Action? firstLine = null,
        Action<string>? rejected = null)
    {
        _world = world;
        _options = options;
        _recorder = recorder;
        _peer = peer;
        _authenticated = authenticated;
        _firstLine = firstLine;
        _rejected = rejected;
        _bad = new BadLineReport(peer);
    }

    /// <summary>Reads until the stream ends; returns why it stopped.</summary>
    public string Run(Stream input)
    {
        try
        {
            return ReadAll(input);
        }
        finally
        {
            _bad.Closed();
        }
    }

    private string ReadAll(Stream input)
    {
        using var reader = new LineReader(input, _options.MaxLineBytes);
        var authenticated = string.IsNullOrEmpty(_options.Token);
        if (authenticated) _authenticated?.Invoke();
        long lineNo = 0;
        while (true)
        {
            LineReader.Result result;
            ReadOnlySpan<byte> line;
            long tooLong;
            try
            {
                result = reader.NextUtf8(out line, out tooLong);
            }
            catch (Exception ex) when (ex is IOException or ObjectDisposedException)
            {
                return "read failed: " + ex.Message;
            }
            // A host that went away mid-line lost that frame: its disconnect line says so.
            if (result == LineReader.Result.End)
                return reader.UnfinishedBytes > 0 ? $"end of input in the middle of a line; its {reader.UnfinishedBytes} bytes were dropped" : "end of input";
            if (lineNo == 0) _firstLine?.Invoke();
            lineNo++;
            if (result == LineReader.Result.TooLong)
            {
                _bad.Dropped(LogLevel.Warning, $"line {lineNo} dropped: longer than {_options.MaxLineBytes} bytes ({tooLong} bytes)");
                if (!authenticated) return "no token";
                continue;
            }
#pragma warning disable CA1031 // one host line, whatever it does, must never end the link or the process
            try
            {
                if (line.Length == 0) continue;
                var stop = Handle(line, lineNo, ref authenticated);
                if (stop is not null) return stop;
            }
            catch (Exception ex)
            {
                _bad.Dropped(LogLevel.Error, $"line {lineNo} dropped: {ex.GetType().Name}: {ex.Message}");
                // A connection that has not shown its token gets no second chance.
                if (!authenticated) return "bad token";
            }
#pragma warning restore CA1031
        }
    }

    /// <summary>
    /// Takes one non-empty line, in the reader's buffer; the reason to close the connection, or null to go on. Its
    /// call's argument goes to the world in a buffer of its own, which the world gives back after delivering it.
    /// </summary>
    private string? Handle(ReadOnlySpan<byte> line, long lineNo, ref bool authenticated)
    {
        if (!authenticated)
        {
            // The token itself is never logged.
            if (!HostFrames.IsTokenLine(line, _options.Token!))
            {
                const string Why = "the first line must present the host token";
                if (_rejected is not null) _rejected(Why);
                else Log.Warning($"[Host] {_peer} closed: {Why}");
                return "bad token";
            }
            authenticated = true;
            _authenticated?.Invoke();
            return null;
        }
        if (_recorder is not null)
        {
            using var text = new PooledText(line.Length);
            text.SetLength(System.Text.Encoding.UTF8.GetChars(line, text.Buffer));
            _recorder.Inbound(text.Span);
        }
        // A host that sends faster than the frames deliver waits here, before its line's text is made, with the rest
        // unread in its own stream. The line's bytes bound its characters.
        var size = line.Length;
        _backlog.Add(size);
        var parsed = false;
        HostLineCall call;
        string error;
        try
        {
            parsed = HostFrames.TryParseInbound(line, out call, out error);
        }
        finally
        {
            // No call made of it (or a failure on the way): the room taken is given back now.
            if (!parsed) _backlog.Remove(size);
        }
        if (!parsed)
        {
            _bad.Dropped(LogLevel.Warning, $"line {lineNo} dropped: {error}");
            return null;
        }
        _bad.Taken();
        var argument = call.Argument;
        _world.PostHostCall(call.ObjectName, call.MethodName, argument.Memory, () =>
        {
            argument.Dispose();
            _backlog.Remove(size);
        });
        return null;
    }
}
