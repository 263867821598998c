using PetRoom.Engine;

namespace PetRoom.Desktop;

/// <summary>Frames on standard input and output; logs go to standard error only, so stdout carries frames alone.</summary>
internal sealed class StdioTransport : IHostTransport
{
    private readonly HostOptions _options;
    private readonly FrameRecorder? _recorder;
    private Stream? _stdout;

    public StdioTransport(HostOptions options, FrameRecorder? recorder)
    {
        _options = options;
        _recorder = recorder;
    }

    public void Start(World world, Action<string> ended)
    {
        _stdout = Console.OpenStandardOutput();
        // Anything printed by mistake must not corrupt the frame stream.
        Console.SetOut(Console.Error);
        var stdout = _stdout;
        var endpoint = new StreamEndpoint(_recorder);
        world.Host.Endpoint = endpoint;
        var thread = new Thread(() =>
        {
            using var stdin = Console.OpenStandardInput();
            var reason = new HostSession(world, _options, _recorder, "stdin", () => endpoint.Attach(stdout)).Run(stdin);
            // Standard output stays open: answers to the last lines still reach the host.
            Log.Info($"[Host] Standard input finished ({reason})");
            ended("standard input closed");
        }) { IsBackground = true, Name = "host stdin" };
        thread.Start();
        Log.Info("[Host] Host link on standard input and output");
    }

    public void Dispose() => _stdout?.Dispose();
}
