using PetRoom.Engine;

namespace PetRoom.Desktop;

/// <summary>Sets up the host transport a run asked for, with its optional recorder.</summary>
internal sealed class HostLink : IDisposable
{
    private readonly IHostTransport? _transport;
    private readonly FrameRecorder? _recorder;

    private HostLink(IHostTransport? transport, FrameRecorder? recorder)
    {
        _transport = transport;
        _recorder = recorder;
    }

    /// <summary>
    /// Attaches the world to its host. <paramref name="ended"/> hears when the host's input is over for good
    /// (stdio end of input, replay finished); the demo host and TCP never end on their own.
    /// </summary>
    public static HostLink Start(World world, HostOptions options, Action<string> ended)
    {
        var recorder = options.RecordPath is null ? null : OpenRecorder(options.RecordPath);
        IHostTransport? transport = options.ReplayPath is not null
            ? new ReplayTransport(options, recorder)
            : options.Kind switch
            {
                HostKind.Stdio => new StdioTransport(options, recorder),
                HostKind.Tcp => new TcpTransport(options, recorder),
                _ => null,
            };
        try
        {
            if (transport is null)
            {
                world.Host.Endpoint = new DemoHost(recorder, world);
                Log.Info("[Host] Demo host attached");
            }
            else
            {
                transport.Start(world, ended);
            }
        }
        catch
        {
            transport?.Dispose();
            recorder?.Dispose();
            throw;
        }
        HostTrafficLog.Attach(world, eachEvent: transport is StdioTransport or TcpTransport);
        if (recorder is not null) Log.Info($"[Host] Recording frames to {options.RecordPath}");
        return new HostLink(transport, recorder);
    }

    private static FrameRecorder OpenRecorder(string path)
    {
        try
        {
            return new FrameRecorder(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new StartupFailureException($"--record: cannot write '{path}': {ex.Message}", ex);
        }
    }

    /// <summary>The recording of this run's host frames, if one is made.</summary>
    public FrameRecorder? Recorder => _recorder;

    public void Dispose()
    {
        _transport?.Dispose();
        _recorder?.Dispose();
    }
}
