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

    /// <param name="authenticated">Called once the host may be spoken to: at once without a token, else after a good token line.</param>
    /// <param name="firstLine">Called once the first complete line (of any content) has been read.</param>
    public HostSession(World world, HostOptions options, FrameRecorder? recorder, string peer, Action? authenticated = null, Action? firstLine = null)
    {
        _world = world;
        _options = options;
        _recorder = recorder;
        _peer = peer;
        _authenticated = authenticated;
        _firstLine = firstLine;
    }

    /// <summary>Reads until the stream ends; returns why it stopped.</summary>
    public string Run(Stream input)
    {
        using var reader = new LineReader(input, _options.MaxLineBytes);
        var authenticated = string.IsNullOrEmpty(_options.Token);
        if (authenticated) _authenticated?.Invoke();
        long lineNo = 0;
        while (true)
        {
            LineReader.Result result;
            PooledText? line;
            long tooLong;
            try
            {
                result = reader.NextPooled(out line, out tooLong);
            }
            catch (Exception ex) when (ex is IOException or ObjectDisposedException)
            {
                return "read failed: " + ex.Message;
            }
            if (result == LineReader.Result.End) return "end of input";
            if (lineNo == 0) _firstLine?.Invoke();
            lineNo++;
            if (result == LineReader.Result.TooLong)
            {
                Log.Warning($"[Host] {_peer} line {lineNo} dropped: longer than {_options.MaxLineBytes} bytes ({tooLong} bytes)");
                if (!authenticated) return "no token";
                continue;
            }
#pragma warning disable CA1031 // one host line, whatever it does, must never end the link or the process
            try
            {
                if (line!.Length == 0) continue;
                var stop = Handle(ref line, lineNo, ref authenticated);
                if (stop is not null) return stop;
            }
            catch (Exception ex)
            {
                Log.Error($"[Host] {_peer} line {lineNo} dropped: {ex.GetType().Name}: {ex.Message}");
                // A connection that has not shown its token gets no second chance.
                if (!authenticated) return "bad token";
            }
            finally
            {
                // Unless the world took it over.
                line?.Dispose();
            }
#pragma warning restore CA1031
        }
    }

    /// <summary>
    /// Takes one non-empty line; the reason to close the connection, or null to go on. Sets <paramref name="line"/>
    /// to null when the line went to the world as its call's argument.
    /// </summary>
    private string? Handle(ref PooledText? line, long lineNo, ref bool authenticated)
    {
        var text = line!;
        if (!authenticated)
        {
            // The token itself is never logged.
            if (!HostFrames.IsTokenLine(text.Memory, _options.Token!))
            {
                Log.Warning($"[Host] {_peer} closed: the first line must present the host token");
                return "bad token";
            }
            authenticated = true;
            _authenticated?.Invoke();
            return null;
        }
        _recorder?.Inbound(text.Span);
        if (!HostFrames.TryParseInbound(text, out var call, out var error))
        {
            Log.Warning($"[Host] {_peer} line {lineNo} dropped: {error}");
            return null;
        }
        var argument = call.Argument;
        // From here the world gives the argument's buffer back, right after delivering it; an envelope line is its own.
        if (ReferenceEquals(argument, text)) line = null;
        _world.PostHostCall(call.ObjectName, call.MethodName, argument.Memory, argument.Dispose);
        return null;
    }
}
