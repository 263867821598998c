using System.Text;
using PetRoom.Engine;

namespace PetRoom.Desktop;

/// <summary>
/// The host endpoint over a byte stream: each outbound call becomes one frame line, handed over in one Write
/// (so an <see cref="OutboundQueue"/> takes or drops it whole). With no stream attached (no host connected,
/// or its output failed) a call fails as a missing host class would, which drives the bridge's throttle.
/// </summary>
internal sealed class StreamEndpoint : IHostEndpoint
{
    private readonly Lock _lock = new();
    private readonly FrameRecorder? _recorder;
    private Stream? _stream;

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
        lock (_lock) _stream = stream;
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
        var frame = HostFrames.Outbound(className, methodName, argument);
        var bytes = Encoding.UTF8.GetBytes(frame + "\n");
        lock (_lock)
        {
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
}
