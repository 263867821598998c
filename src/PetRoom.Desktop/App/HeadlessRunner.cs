using System.Diagnostics;
using PetRoom.Engine;

namespace PetRoom.Desktop;

/// <summary>
/// Runs the engine loop at 60 Hz in real time with no window, until standard input ends or a stop signal arrives;
/// with harness tests, not before they have run and their answers have had a moment to arrive.
/// </summary>
internal static class HeadlessRunner
{
    public const int FramesPerSecond = 60;

    // Behind by more than this, the loop stops trying to catch up (a stall must not turn into a burst of frames).
    private const int MaxLagFrames = 5;

    // After a stop is asked for, frames keep running this long at most to deliver what the host sent last.
    private const int MaxDrainFrames = 30;

    public static int Run(AssetDatabase assets, HostOptions host, IReadOnlyList<string>? tests = null, int? diagnosticsSeconds = null)
    {
        // With the stdio host the transport owns standard input and reports its end itself.
        using var shutdown = new ShutdownSignal(watchStandardInput: host.Kind == HostKind.Demo && host.ReplayPath is null);
        HostLink? link = null;
        using var world = RoomWorld.Create(assets, attach: w => link = HostLink.Start(w, host, shutdown.Request));
        using var _ = link;
        var harness = HarnessRun.Attach(world, tests ?? [], link?.Recorder);
        var diagnostics = diagnosticsSeconds is { } every ? new ViewDiagnostics(world, every) : null;
        Log.Info($"[Desktop] Headless at {FramesPerSecond} Hz; stops {StopCondition(host)}");
        var period = Stopwatch.Frequency / FramesPerSecond;
        var due = Stopwatch.GetTimestamp();
        long frames = 0;
        while (!shutdown.IsRequested || !harness.IsSettled)
        {
            diagnostics?.FrameStarted();
            world.Step();
            frames++;
            due += period;
            var now = Stopwatch.GetTimestamp();
            if (now - due > period * MaxLagFrames) due = now;
            var wait = Stopwatch.GetElapsedTime(now, due);
            if (wait <= TimeSpan.Zero) continue;
            // Asked to stop with tests still settling: the stop's handle is set, so pace the frames by sleeping.
            if (shutdown.IsRequested) Thread.Sleep(wait);
            else shutdown.WaitHandle.WaitOne(wait);
        }
        for (var i = 0; i < MaxDrainFrames && world.PendingHostCalls > 0; i++)
        {
            world.Step();
            frames++;
        }
        Log.Info($"[Desktop] Headless run stopped ({shutdown.Reason}) after {frames} frames");
        return ExitCodes.Ok;
    }

    private static string StopCondition(HostOptions host) => host switch
    {
        { ReplayPath: not null } => "when the replay ends or on SIGINT/SIGTERM",
        { Kind: HostKind.Tcp } => "on SIGINT/SIGTERM",
        _ => "when standard input ends or on SIGINT/SIGTERM",
    };
}
