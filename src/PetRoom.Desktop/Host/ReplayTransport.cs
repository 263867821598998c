/*
 * Reads the whole replay file up front, then feeds its frames to the world from a background
 * thread at their recorded times. Start loads the list through RecordingReader, installs a
 * DemoHost as the endpoint and launches Play, which waits, records, parses and posts each frame in
 * turn. Dispose signals _stop, the one thing the caller's thread and the replay thread share to
 * end a wait early.
 */
using System.Diagnostics;
using PetRoom.Engine;

namespace PetRoom.Desktop;

/// <summary>Plays the host-to-view frames of a recording (or a plain file of host frames) with their timing.</summary>
internal sealed class ReplayTransport : IHostTransport
{
    private readonly HostOptions _options;
    private readonly FrameRecorder? _recorder;
    private readonly CancellationTokenSource _stop = new();

    public ReplayTransport(HostOptions options, FrameRecorder? recorder)
    {
        _options = options;
        _recorder = recorder;
    }

    public void Start(World world, Action<string> ended)
    {
        var path = _options.ReplayPath!;
        List<(double Time, string Frame)> frames;
        try
        {
            // The reader returns a filled list, so an unreadable file fails Start itself instead
            // of surfacing later on the replay thread.
            frames = RecordingReader.ReadInbound(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new StartupFailureException($"--replay: cannot read '{path}': {ex.Message}", ex);
        }
        world.Host.Endpoint = new DemoHost(_recorder);
        Log.Info($"[Host] Replaying {frames.Count} host frames from {path}");
        var thread = new Thread(() => Play(world, frames, ended)) { IsBackground = true, Name = "host replay" };
        thread.Start();
    }

    private void Play(World world, List<(double Time, string Frame)> frames, Action<string> ended)
    {
        var start = Stopwatch.GetTimestamp();
        var n = 0;
        foreach (var (time, frame) in frames)
        {
            // Each due time is measured from the one start, so a slow frame delays later ones only
            // until the replay catches up; delays don't add up.
            var wait = WaitMilliseconds(time, Stopwatch.GetElapsedTime(start));
            // WaitOne returns true only when Dispose has cancelled; the thread then leaves without
            // calling ended.
            if (wait > 0 && _stop.Token.WaitHandle.WaitOne(wait)) return;
            n++;
#pragma warning disable CA1031 // one replayed frame, whatever it does, must never end the replay or the process
            try
            {
                // Recorded before parsing, so a frame that is then dropped still reaches the
                // recorder.
                _recorder?.Inbound(frame);
                if (!HostFrames.TryParseInbound(frame, out var call, out var error))
                {
                    Log.Warning($"[Host] replay frame {n} dropped: {error}");
                    continue;
                }
                world.PostHostCall(call.ObjectName, call.MethodName, call.Argument);
            }
            catch (Exception ex)
            {
                Log.Error($"[Host] replay frame {n} dropped: {ex.GetType().Name}: {ex.Message}");
            }
#pragma warning restore CA1031
        }
        ended("replay finished");
    }

    /// <summary>How long to wait for a frame due at <paramref name="seconds"/>, in what a wait can take (0 to int.MaxValue ms).</summary>
    internal static int WaitMilliseconds(double seconds, TimeSpan elapsed)
    {
        // Rounding up keeps a frame from playing early: due at 0.05 s with 33.4 ms elapsed leaves
        // 16.6, so 17 ms. An overdue frame gives 0.
        var ms = Math.Ceiling(seconds * 1000 - elapsed.TotalMilliseconds);
        return ms > 0 ? (int)Math.Min(ms, int.MaxValue) : 0;
    }

    // Cancelled, not disposed: the replay thread may still be about to wait on it.
    public void Dispose() => _stop.Cancel();
}
