using System.Text;
using PetRoom.Engine;

namespace PetRoom.Desktop;

/// <summary>
/// The host endpoint over a byte stream: each outbound call becomes one frame line, handed over in one Write
/// (so an <see cref="OutboundQueue"/> takes or drops it whole). With no stream attached (no host connected,
/// or its output failed) a call fails as a missing host class would, which drives the bridge's throttle.
/// The view says "unity.ready" once, when the room comes up; a host that attaches after that hears it on
/// arrival, so every connection hears it exactly once.
/// </summary>
internal sealed class StreamEndpoint : IHostEndpoint
{
    private readonly Lock _lock = new();
    private const string ReadyEnvelope = "{\"event\":\"unity.ready\"";

    private readonly FrameRecorder? _recorder;
    private Stream? _stream;
    private string? _readyFrame;

    public StreamEndpoint(FrameRecorder? recorder)
    {
        _recorder = recorder;
    }

    public bool IsConnected
    {
        get
        {
            lock (_lock) return _stream is not null;
        }
    }

    public void Attach(Stream stream)
    {
        string? resent;
        lock (_lock)
        {
            _stream = stream;
            resent = _readyFrame;
            if (resent is not null && !TryWrite(stream, resent)) return;
        }
        if (resent is null) return;
        _recorder?.Outbound(resent);
        Log.Info("[Host] Resent \"unity.ready\" to a host that connected after the room came up");
    }

    /// <summary>Detaches <paramref name="stream"/> if it is still the attached one.</summary>
    public void Detach(Stream stream)
    {
        lock (_lock)
        {
            if (_stream == stream) _stream = null;
        }
    }

    public void CallStatic(string className, string methodName, string argument)
    {
        ArgumentNullException.ThrowIfNull(argument);
        var frame = HostFrames.Outbound(className, methodName, argument);
        var bytes = Encoding.UTF8.GetBytes(frame + "\n");
        lock (_lock)
        {
            // Kept whether or not it gets through: the next host to attach hears it.
            if (argument.StartsWith(ReadyEnvelope, StringComparison.Ordinal)) _readyFrame = frame;
            var stream = _stream ?? throw new HostCallException($"Host class not found: {className} (no host connected)");
            try
            {
                stream.Write(bytes);
                stream.Flush();
            }
            catch (Exception ex) when (ex is IOException or ObjectDisposedException or InvalidOperationException)
            {
                _stream = null;
                throw new HostCallException($"Host connection lost: {ex.Message}", ex);
            }
        }
        _recorder?.Outbound(frame);
    }

    // Under the lock. A stream that fails here is dropped, as a failed call drops it.
    private bool TryWrite(Stream stream, string frame)
    {
        try
        {
            stream.Write(Encoding.UTF8.GetBytes(frame + "\n"));
            stream.Flush();
            return true;
        }
        catch (Exception ex) when (ex is IOException or ObjectDisposedException or InvalidOperationException)
        {
            _stream = null;
            Log.Warning($"[Host] Could not resend \"unity.ready\" to the host: {ex.Message}");
            return false;
        }
    }
}
