using BenchmarkDotNet.Attributes;
using PetRoom.Desktop;
using PetRoom.Engine;
using PetRoom.View;

namespace PetRoom.Benchmarks;

/// <summary>
/// Frames of the demo room as the app runs it: the demo host attached before the scene loads, the room opened by
/// it, the owner pet shown and resting, a 48 kHz device pumped one block a frame. "idle": 600 frames with nothing said;
/// "speaking": the frames of one demo utterance streaming (one 100 ms chunk a frame), its envelopes already built;
/// "asked to speak": the one frame in which the demo host is asked for an utterance (by its key, as a person would).
/// </summary>
[MemoryDiagnoser]
public class DemoRoomFrameBenchmarks : WorldBenchmark
{
    private const int IdleFrames = 600;
    private const int SpeakingFrames = 40;

    private World _world = null!;
    private DemoHost _host = null!;
    private ManualAudioDevice _device = null!;
    private readonly ScriptedInput _keys = new();

    [GlobalSetup]
    public void Setup()
    {
        Log.MinimumLevel = LogLevel.Error;
        ComponentRegistry.Register(typeof(AndroidRoomBridge).Assembly);
        _world = new World(new ManualClock());
        _world.MakeCurrent();
        _host = new DemoHost(null, _world);
        _world.Host.Endpoint = _host;
        _world.Input.Source = _keys;
        _device = new ManualAudioDevice(48000);
        _world.Audio.UseDevice(_device);
        if (!SceneLoader.Load(_world, "Scenes/Room")) throw new InvalidOperationException("the room scene did not load");
        // Open the room and let the furniture task settle; the pet rests (no entrance hello, idle actions or walks
        // while measured), so no position reports go out. Speak once so every cache is warm.
        Frames(300);
        var owner = MyPlayerManager.Instance?.MyPlayer?.GetComponent<PlayerAnimation>() ?? throw new InvalidOperationException("no owner pet");
        owner.entranceHelloDelay = 1e6f;
        owner.Enabled = false;
        owner.Enabled = true;
        Frames(300);
        _host.Speak();
        Frames(300);
    }

    [IterationSetup(Target = nameof(Speaking))]
    public void StartUtterance()
    {
        _world.MakeCurrent();
        _host.Speak();
        // The prepare and the first chunks: the playback starts and the bubble opens.
        Frames(6);
    }

    [IterationCleanup(Target = nameof(Speaking))]
    public void EndUtterance() => Frames(300);

    [Benchmark(Description = "demo room, idle frame", OperationsPerInvoke = IdleFrames)]
    public void Idle() => Frames(IdleFrames);

    [Benchmark(Description = "demo room, frame while an utterance streams", OperationsPerInvoke = SpeakingFrames)]
    public void Speaking() => Frames(SpeakingFrames);

    [IterationSetup(Target = nameof(AskedToSpeak))]
    public void ReleaseSpeakKey()
    {
        _keys.KeyUp(DemoHost.SpeakKey);
        Frames(1);
    }

    [IterationCleanup(Target = nameof(AskedToSpeak))]
    public void LetTheUtterancePlay() => Frames(300);

    [Benchmark(Description = "demo room, the frame the host is asked to speak in (its speak key goes down)")]
    public void AskedToSpeak()
    {
        _keys.KeyDown(DemoHost.SpeakKey);
        Frames(1);
    }

    private void Frames(int count)
    {
        _world.MakeCurrent();
        for (var i = 0; i < count; i++)
        {
            _device.Pump(AudioMixer.BlockFrames);
            _world.Step(1d / 60d);
        }
    }

    protected override World? OwnedWorld => _world;
}
