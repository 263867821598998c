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

    /// <param name="authenticated">Called once the host may be spoken to: at once without a token, else after a good token line.</param>
    public HostSession(World world, HostOptions options, FrameRecorder? recorder, string peer, Action? authenticated = null)
    {
        _world = world;
        _options = options;
        _recorder = recorder;
        _peer = peer;
        _authenticated = authenticated;
    }

    /// <summary>Reads until the stream ends; returns why it stopped.</summary>
    public string Run(Stream input)
    {
        var reader = new LineReader(input, _options.MaxLineBytes);
        var authenticated = string.IsNullOrEmpty(_options.Token);
        if (authenticated) _authenticated?.Invoke();
        long lineNo = 0;
        while (true)
        {
            LineReader.Result result;
            string line;
            long tooLong;
            try
            {
                result = reader.Next(out line, out tooLong);
            }
            catch (Exception ex) when (ex is IOException or ObjectDisposedException)
            {
                return "read failed: " + ex.Message;
            }
            if (result == LineReader.Result.End) return "end of input";
            lineNo++;
            if (result == LineReader.Result.TooLong)
            {
                Log.Warning($"[Host] {_peer} line {lineNo} dropped: longer than {_options.MaxLineBytes} bytes ({tooLong} bytes)");
                if (!authenticated) return "no token";
                continue;
            }
            if (line.Length == 0) continue;
            if (!authenticated)
            {
                // The token itself is never logged.
                if (!HostFrames.IsTokenLine(line, _options.Token!))
                {
                    Log.Warning($"[Host] {_peer} closed: the first line must present the host token");
                    return "bad token";
                }
                authenticated = true;
                _authenticated?.Invoke();
                continue;
            }
            _recorder?.Inbound(line);
            if (!HostFrames.TryParseInbound(line, out var call, out var error))
            {
                Log.Warning($"[Host] {_peer} line {lineNo} dropped: {error}");
                continue;
            }
            _world.PostHostCall(call.ObjectName, call.MethodName, call.Argument);
        }
    }
}
