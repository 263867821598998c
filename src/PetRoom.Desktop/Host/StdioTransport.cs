using PetRoom.Engine;

namespace PetRoom.Desktop;

/// <summary>Frames on standard input and output; logs go to standard error only, so stdout carries frames alone.</summary>
internal sealed class StdioTransport : IHostTransport
{
    private readonly HostOptions _options;
    private readonly FrameRecorder? _recorder;
    private readonly Func<Stream>? _openInput;
    private Stream? _stdout;
    private OutboundQueue? _output;

    public StdioTransport(HostOptions options, FrameRecorder? recorder)
    {
        _options = options;
        _recorder = recorder;
    }

    /// <summary>Over the given streams instead of the process's own (the console is left alone).</summary>
    internal StdioTransport(HostOptions options, FrameRecorder? recorder, Func<Stream> openInput, Stream output)
        : this(options, recorder)
    {
        _openInput = openInput;
        _stdout = output;
    }

    public void Start(World world, Action<string> ended)
    {
        if (_openInput is null)
        {
            _stdout = Console.OpenStandardOutput();
            // Anything printed by mistake must not corrupt the frame stream.
            Console.SetOut(Console.Error);
        }
        // The last answers before the app quits still get a moment to reach the host.
        var output = _output = new OutboundQueue(_stdout!, "stdout", TimeSpan.FromSeconds(2));
        var openInput = _openInput ?? Console.OpenStandardInput;
        var endpoint = new StreamEndpoint(_recorder);
        world.Host.Endpoint = endpoint;
        var thread = new Thread(() => ReadInput(world, openInput, endpoint, output, ended)) { IsBackground = true, Name = "host stdin" };
        thread.Start();
        Log.Info("[Host] Host link on standard input and output");
    }

    private void ReadInput(World world, Func<Stream> openInput, StreamEndpoint endpoint, OutboundQueue stdout, Action<string> ended)
    {
        string reason;
#pragma warning disable CA1031 // the input thread's last guard: a failure ends the input, never the process
        try
        {
            using var stdin = openInput();
            reason = new HostSession(world, _options, _recorder, "stdin", () =>
            {
                endpoint.Attach(stdout);
                world.Host.NotifyArrived();
            }).Run(stdin);
        }
        catch (Exception ex)
        {
            reason = $"failed: {ex.GetType().Name}: {ex.Message}";
        }
#pragma warning restore CA1031
        // Standard output stays open: answers to the last lines still reach the host.
        Log.Info($"[Host] Standard input finished ({reason})");
        ended("standard input closed");
    }

    public void Dispose()
    {
        if (_output is not null) _output.Dispose();
        else _stdout?.Dispose();
    }
}
