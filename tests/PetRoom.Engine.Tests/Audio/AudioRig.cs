using PetRoom.Testing;
namespace PetRoom.Engine.Tests.Audio;

/// <summary>A world on a manual clock whose audio goes to a device the test pumps block by block.</summary>
internal sealed class AudioRig : IDisposable
{
    public AudioRig(int deviceRate = 48000)
    {
        World = TestWorld.Create();
        Device = new ManualAudioDevice(deviceRate);
        World.Audio.UseDevice(Device);
    }

    public World World { get; }

    public ManualAudioDevice Device { get; }

    public static AudioSource Source(AudioClip? clip, string name = "speaker")
    {
        var source = new GameObject(name).AddComponent<AudioSource>();
        source.PlayOnAwake = false;
        source.Clip = clip;
        return source;
    }

    /// <summary>A mono plain clip whose frame i holds <paramref name="sample"/>(i).</summary>
    public static AudioClip Plain(int frames, int rate, Func<int, float> sample)
    {
        var clip = AudioClip.Create("plain", frames, 1, rate, stream: false);
        var data = new float[frames];
        for (var i = 0; i < frames; i++) data[i] = sample(i);
        clip.SetData(data, 0);
        return clip;
    }

    public void Pump(int blocks) => Device.Pump(blocks * AudioMixer.BlockFrames);

    public void Dispose() => World.Dispose();
}
