/*
 * Checks that vowels are recognised from their two formant frequencies, first on single windows
 * given straight to the analyser, then on a source that plays while the world is stepped.
 * TwoFormants makes the test signal as a sum of two sines. In the live test the analyser gets its
 * sound through a proxy on the same object and raises an update each frame. The remaining tests
 * cover loading a profile from JSON and finding the audio components by name.
 */
using PetRoom.Testing;
namespace PetRoom.Engine.Tests.Audio;

public sealed class LipSyncAnalyserTests : IDisposable
{
    private readonly World _world = TestWorld.Create();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// The last two rows lie off the frequencies used for the same vowel above, so the nearest
    /// vowel has to win without an exact match. Each formant may be up to 60 Hz off.
    /// </summary>
    [Theory]
    [InlineData("A", 800, 1200)]
    [InlineData("I", 300, 2300)]
    [InlineData("U", 300, 800)]
    [InlineData("E", 500, 1900)]
    [InlineData("O", 500, 950)]
    [InlineData("A", 750, 1150)]
    [InlineData("I", 280, 2200)]
    public void Two_formant_signals_are_heard_as_their_vowel(string vowel, float f1, float f2)
    {
        var analyser = new GameObject("mouth").AddComponent<LipSyncAnalyser>();

        var info = analyser.Analyse(TwoFormants(f1, f2, 48000, LipSyncAnalyser.WindowSamples, phase: 0.3), 48000);

        Assert.Equal(vowel, info.Phoneme);
        Assert.InRange(info.Formant1, f1 - 60, f1 + 60);
        Assert.InRange(info.Formant2, f2 - 60, f2 + 60);
    }

    [Fact]
    public void Zeros_and_a_whisper_below_the_silence_level_are_silence()
    {
        var analyser = new GameObject("mouth").AddComponent<LipSyncAnalyser>();

        Assert.True(analyser.Analyse(new float[LipSyncAnalyser.WindowSamples], 48000).IsSilence);
        // Sines of 0.3 and 0.25 have an RMS of about 0.276, so the scaled signal has about 0.0028.
        // That is below the default silence level but above the 0.001 set next, which lets the
        // same samples be heard as "A".
        var whisper = TwoFormants(800, 1200, 48000, LipSyncAnalyser.WindowSamples, 0).Select(s => s * 0.01f).ToArray();
        Assert.True(analyser.Analyse(whisper, 48000).IsSilence);
        analyser.Profile = new LipSyncProfile { silenceRms = 0.001f };
        Assert.Equal("A", analyser.Analyse(whisper, 48000).Phoneme);
    }

    [Fact]
    public void An_analyser_on_a_speaking_source_reports_the_vowel_each_frame_on_the_main_thread()
    {
        var mouth = new GameObject("mouth");
        var source = mouth.AddComponent<AudioSource>();
        source.PlayOnAwake = false;
        var proxy = mouth.AddComponent<LipSyncAudioSourceProxy>();
        var analyser = mouth.AddComponent<LipSyncAnalyser>();
        analyser.Proxy = proxy;
        var reports = new List<(string Phoneme, int Thread)>();
        analyser.LipSyncUpdated += info => reports.Add((info.Phoneme, Environment.CurrentManagedThreadId));

        _world.StepFrames(2, 1d / 60d);
        Assert.All(reports, r => Assert.Equal(string.Empty, r.Phoneme));

        // Half a second of "I" at 16 kHz, then "A"; resampled to 48 kHz on the way out.
        var pcm = TwoFormants(300, 2300, 16000, 8000, 0).Concat(TwoFormants(800, 1200, 16000, 8000, 0)).ToArray();
        var clip = AudioClip.Create("ia", pcm.Length, 1, 16000, stream: false);
        clip.SetData(pcm, 0);
        source.Clip = clip;
        source.Play();
        // Drops the reports of the two silent frames, so that the count below is just the 20 + 30
        // frames stepped after Play.
        reports.Clear();
        // 20 frames are 0.33 s, inside the "I" half. 50 frames are 0.83 s, well into the "A" half,
        // and 65 are 1.08 s, past the end of the one-second clip.
        _world.StepFrames(20, 1d / 60d);
        Assert.Equal("I", analyser.Current.Phoneme);
        _world.StepFrames(30, 1d / 60d);
        Assert.Equal("A", analyser.Current.Phoneme);
        Assert.All(reports, r => Assert.Equal(Environment.CurrentManagedThreadId, r.Thread));
        Assert.Equal(50, reports.Count);

        _world.StepFrames(15, 1d / 60d);
        Assert.False(source.IsPlaying);
        Assert.True(analyser.Current.IsSilence);
    }

    [Fact]
    public void A_profile_loads_from_json_keeping_defaults_for_absent_keys()
    {
        var profile = LipSyncProfile.FromJson("""{"silenceRms":0.05,"vowels":[{"phoneme":"A","f1":700,"f2":1100}]}""");
        Assert.Equal(0.05f, profile.silenceRms);
        // The key is absent from the JSON, so the default stays. A list that is present replaces
        // the default vowels and is not merged with them, hence the single entry.
        Assert.Equal(50f, profile.frequencyStep);
        Assert.Single(profile.vowels);
    }

    [Theory]
    [InlineData("AudioSource")]
    [InlineData("LipSyncAnalyser")]
    [InlineData("LipSyncAudioSourceProxy")]
    public void The_audio_components_are_known_to_the_scene_loader(string name)
        => Assert.NotNull(ComponentRegistry.Resolve(name));

    /// <summary>
    /// The sum peaks at 0.55 at most, so it never clips. The phase shifts the second sine twice as
    /// far as the first, so the two do not start in step.
    /// </summary>
    private static float[] TwoFormants(float f1, float f2, int rate, int count, double phase)
    {
        var samples = new float[count];
        for (var i = 0; i < count; i++)
        {
            var t = (double)i / rate;
            samples[i] = (float)((0.3 * Math.Sin((2 * Math.PI * f1 * t) + phase)) + (0.25 * Math.Sin((2 * Math.PI * f2 * t) + (2 * phase))));
        }
        return samples;
    }
}
