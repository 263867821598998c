using System.Diagnostics;
using System.Globalization;
using PetRoom.Desktop;
using PetRoom.Engine;
using PetRoom.View;

namespace PetRoom.Benchmarks;

/// <summary>
/// The logic tick of the demo room while it speaks: the app's room with the demo host, the pet resting, the demo
/// utterance streamed one 100 ms chunk a frame and spoken again whenever it ends; each <c>World.Step</c> timed on its
/// own (the 48 kHz device is pumped outside the timing). Prints the median, 95th percentile and worst tick of 600
/// frames, and the 95th percentile as a share of a 16.67 ms frame. Run with
/// <c>dotnet run -c Release --project bench/PetRoom.Benchmarks -- tick</c>.
/// </summary>
internal static class TickRun
{
    private const int MeasuredFrames = 600;
    private const double Frame = 1d / 60d;

    public static void Run()
    {
        Log.MinimumLevel = LogLevel.Error;
        ComponentRegistry.Register(typeof(AndroidRoomBridge).Assembly);
        using var world = new World(new ManualClock());
        world.MakeCurrent();
        var host = new DemoHost(null, world) { SpeakContinuously = true };
        world.Host.Endpoint = host;
        var device = new ManualAudioDevice(48000);
        world.Audio.UseDevice(device);
        if (!SceneLoader.Load(world, "Scenes/Room")) throw new InvalidOperationException("the room scene did not load");
        Step(world, device, 300);
        var owner = MyPlayerManager.Instance?.MyPlayer?.GetComponent<PlayerAnimation>() ?? throw new InvalidOperationException("no owner pet");
        owner.entranceHelloDelay = 1e6f;
        owner.Enabled = false;
        owner.Enabled = true;
        host.Speak();
        // Warm every path (the first utterance, its bubble, the JIT's later tiers) before measuring.
        Step(world, device, 1200);

        var ticks = new double[MeasuredFrames];
        var speaking = 0;
        for (var i = 0; i < MeasuredFrames; i++)
        {
            if (world.GetSingleton<PlaybackQueue>()?.CurrentPlaying is not null) speaking++;
            device.Pump(AudioMixer.BlockFrames);
            var start = Stopwatch.GetTimestamp();
            world.Step(Frame);
            ticks[i] = Stopwatch.GetElapsedTime(start).TotalMicroseconds;
        }
        Array.Sort(ticks);
        var p95 = ticks[(int)(MeasuredFrames * 0.95)];
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"logic tick, demo room speaking, {MeasuredFrames} frames: median {ticks[MeasuredFrames / 2]:F0} µs, 95th percentile {p95:F0} µs "
            + $"({p95 / (Frame * 1e6) * 100:F1} % of a 16.67 ms frame), worst {ticks[^1]:F0} µs; "
            + $"an utterance playing in {speaking} of them"));
    }

    private static void Step(World world, ManualAudioDevice device, int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            device.Pump(AudioMixer.BlockFrames);
            world.Step(Frame);
        }
    }
}
