using BenchmarkDotNet.Attributes;
using PetRoom.Engine;
using PetRoom.View;

namespace PetRoom.Benchmarks;

/// <summary>
/// One frame of the packaged room while the owner pet speaks a streamed utterance: one audio block mixed from the
/// utterance's queue (the reader on the device's pump), then the frame with the playback queue's supervision, the
/// mouth's level meter and lip sync, the bubble's reveal and the speech facing. The utterance and its chunk arrays
/// are made in the iteration setup, so what a frame allocates shows on its own.
/// </summary>
[MemoryDiagnoser]
[InvocationCount(1500)]
public class SpeechFrameBenchmarks : WorldBenchmark
{
    private const int Rate = 48000;

    // Long enough for every invocation of an iteration plus the frames that start it.
    private const int UtteranceSamples = 1600 * AudioMixer.BlockFrames;

    private World _world = null!;
    private ManualAudioDevice _device = null!;
    private PlaybackQueue _queue = null!;
    private string _chunkData = string.Empty;
    private int _epoch;

    [GlobalSetup]
    public void Setup()
    {
        Log.MinimumLevel = LogLevel.Error;
        _world = LoadRoom();
        _device = new ManualAudioDevice(Rate);
        _world.Audio.UseDevice(_device);
        _world.StepFrames(3);
        ChatSessionManager.Instance!.InitializeSession("u1", "u2", 0);
        _queue = PlaybackQueue.Instance!;
        _queue.SetCurrentUserId("u1");
        var pet = MyPlayerManager.Instance!.MyPlayer!;
        var mouth = pet.Transform.Find("Model/Body/Head/Mouth")!.GameObject;
        if (mouth.GetComponent<MouthAnimation>() is null) mouth.AddComponent<MouthAnimation>();
        if (pet.GetComponent<PetSpeechBubble3D>() is null) pet.AddComponent<PetSpeechBubble3D>();
        _world.StepFrames(2);
        _chunkData = Convert.ToBase64String(SpeechLikePcm(UtteranceSamples));
    }

    [IterationSetup]
    public void StartUtterance()
    {
        _world.MakeCurrent();
        _epoch++;
        Send("room.ai.chat.audio.play.prepare",
            $$"""{"roomUserId":"u1","visitorUserId":"u2","epoch":{{_epoch}},"messageId":"m{{_epoch}}","speakerId":"u1","playOrder":1,"content":"你好呀！今天我们一起玩吧。"}""");
        Send("room.ai.chat.audio.chunk",
            $$"""{"roomUserId":"u1","visitorUserId":"u2","epoch":{{_epoch}},"messageId":"m{{_epoch}}","speakerId":"u1","playOrder":1,"audioB64":"{{_chunkData}}","sampleRate":{{Rate}},"final":true}""");
        for (var i = 0; i < 10 && _queue.CurrentPlaying is null; i++) Frame();
        if (_queue.CurrentPlaying is null) throw new InvalidOperationException("the utterance did not start");
        // Past the first frames, which create the bubble's interface and glyphs.
        for (var i = 0; i < 30; i++) Frame();
    }

    protected override World? OwnedWorld => _world;

    [Benchmark(Description = "room frame while the owner pet speaks (one audio block + one frame)")]
    public bool Speaking()
    {
        Frame();
        return _queue.CurrentPlaying is not null;
    }

    private void Frame()
    {
        _device.Pump(AudioMixer.BlockFrames);
        _world.Step(1d / 60d);
    }

    private static void Send(string eventName, string data)
        => ProtocolDispatcher.Instance!.Dispatch("{\"event\":\"" + eventName + "\",\"data\":" + data + "}");

    // Syllables of a two-formant vowel with a pause between them, so the mouth opens, closes and changes vowel.
    private static byte[] SpeechLikePcm(int samples)
    {
        ReadOnlySpan<(float F1, float F2)> vowels = [(800, 1200), (300, 2300), (500, 950), (500, 1900), (300, 800)];
        var pcm = new byte[samples * 2];
        const int syllable = Rate / 5;
        for (var i = 0; i < samples; i++)
        {
            var s = i / syllable;
            var phase = i % syllable / (float)syllable;
            var (f1, f2) = vowels[s % vowels.Length];
            var envelope = phase < 0.75f ? MathF.Sin(MathF.PI * phase / 0.75f) : 0f;
            var t = i / (float)Rate;
            var value = envelope * (0.5f * MathF.Sin(2 * MathF.PI * f1 * t) + 0.3f * MathF.Sin(2 * MathF.PI * f2 * t));
            BitConverter.TryWriteBytes(pcm.AsSpan(i * 2), (short)(value * 20000));
        }
        return pcm;
    }
}
