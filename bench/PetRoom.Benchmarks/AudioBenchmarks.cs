using BenchmarkDotNet.Attributes;
using PetRoom.Engine;

namespace PetRoom.Benchmarks;

/// <summary>
/// The mixer's cost per 1024-frame block with one streamed 16 kHz source resampled to 48 kHz (its reader copies under
/// a lock, as the PCM queue does), the same through the mixer thread and a manual device, and one lip-sync analysis.
/// </summary>
[MemoryDiagnoser]
public class AudioBenchmarks : IDisposable
{
    private readonly float[] _block = new float[AudioMixer.BlockFrames * AudioMixer.Channels];
    private readonly float[] _window = new float[LipSyncAnalyser.WindowSamples];
    private readonly float[] _pcm = new float[16000];
    private readonly Lock _queueLock = new();
    private World _world = null!;
    private ManualAudioDevice _device = null!;
    private AudioMixer _inline = null!;
    private LipSyncAnalyser _analyser = null!;
    private int _readAt;

    [GlobalSetup]
    public void Setup()
    {
        for (var i = 0; i < _pcm.Length; i++) _pcm[i] = 0.3f * MathF.Sin(2f * MathF.PI * 440f * i / 16000f);
        _world = new World(new ManualClock());
        // Objects made below join the current world.
        _world.MakeCurrent();
        _device = new ManualAudioDevice();
        _world.Audio.UseDevice(_device);
        var go = new GameObject("speaker");
        var source = go.AddComponent<AudioSource>();
        source.PlayOnAwake = false;
        source.Clip = AudioClip.Create("stream", int.MaxValue, 1, 16000, stream: true, Read);
        source.Loop = true;
        source.Play();
        _analyser = go.AddComponent<LipSyncAnalyser>();
        for (var i = 0; i < _window.Length; i++)
            _window[i] = (0.3f * MathF.Sin(2f * MathF.PI * 800f * i / 48000f)) + (0.25f * MathF.Sin(2f * MathF.PI * 1200f * i / 48000f));
        // A second mixer over the same sources, never started, renders on the benchmark thread.
        _inline = new AudioMixer(_world.Audio, AudioSystem.DefaultSampleRate, 0);
        for (var i = 0; i < 64; i++) _inline.RenderAndDeliver(_block);
        _device.Pump(64 * AudioMixer.BlockFrames);
    }

    [Benchmark]
    public float MixOneBlockInline()
    {
        _inline.RenderAndDeliver(_block);
        return _block[0];
    }

    [Benchmark]
    public int PumpOneBlockThroughTheMixerThread() => _device.Pump(AudioMixer.BlockFrames);

    [Benchmark]
    public string AnalyseOneLipSyncWindow() => _analyser.Analyse(_window, AudioSystem.DefaultSampleRate).Phoneme;

    [GlobalCleanup]
    public void Dispose()
    {
        _inline?.Dispose();
        _world?.Dispose();
        GC.SuppressFinalize(this);
    }

    private void Read(float[] data)
    {
        lock (_queueLock)
        {
            for (var i = 0; i < data.Length; i++)
            {
                data[i] = _pcm[_readAt];
                if (++_readAt == _pcm.Length) _readAt = 0;
            }
        }
    }
}
