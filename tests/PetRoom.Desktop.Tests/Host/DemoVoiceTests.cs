using PetRoom.Engine;
using PetRoom.Testing;

namespace PetRoom.Desktop.Tests.Host;

// The demo host's voice must be heard by the lip-sync analyser as the vowels it is made of.
public sealed class DemoVoiceTests : IDisposable
{
    // About one analyser window of the real output (1024 samples at 48 kHz).
    private const int Window = 336;

    private readonly World _world = TestWorld.Create();

    public void Dispose() => _world.Dispose();

    [Fact]
    public void The_analyser_hears_every_vowel_of_every_syllable_of_the_greeting()
    {
        var analyser = new GameObject("Ear").AddComponent<LipSyncAnalyser>();
        var pcm = DemoVoice.Synthesise(DemoVoice.Greeting);
        Assert.Equal(DemoVoice.LengthOf(DemoVoice.Greeting), pcm.Length);

        var heard = new List<string>();
        var formants = new List<string>();
        var said = new List<string>();
        var start = 0;
        foreach (var syllable in DemoVoice.Greeting)
        {
            var n = (int)MathF.Round(syllable.Seconds * DemoVoice.SampleRate);
            for (var v = 0; v < syllable.Vowels.Length; v++)
            {
                // The middle of the vowel's held part: the syllable's middle, or a glide's first and last fifth.
                var at = syllable.Vowels.Length == 1 ? 0.5f : v == 0 ? 0.18f : 0.82f;
                var centre = start + (int)(at * n);
                var window = pcm.AsSpan(centre - (Window / 2), Window).ToArray().Select(s => s / 32768f).ToArray();
                var info = analyser.Analyse(window, DemoVoice.SampleRate);
                heard.Add(info.Phoneme);
                formants.Add($"{syllable.Vowels[v]}:{info.Formant1:F0}/{info.Formant2:F0}");
                said.Add(char.ToUpperInvariant(syllable.Vowels[v]).ToString());
            }
            start += n + (int)MathF.Round(syllable.PauseAfter * DemoVoice.SampleRate);
        }

        Assert.True(said.SequenceEqual(heard), $"said {string.Join(" ", said)}, heard {string.Join(" ", heard)} (F1/F2: {string.Join(" ", formants)})");
        // All five vowels are in the greeting, so every mouth sequence gets shown.
        Assert.Equal(["A", "E", "I", "O", "U"], said.Distinct().Order());
    }

    [Fact]
    public void The_voice_is_loud_in_syllables_silent_in_pauses_and_the_same_every_time()
    {
        var pcm = DemoVoice.Synthesise(DemoVoice.Greeting);
        Assert.Equal(pcm, DemoVoice.Synthesise(DemoVoice.Greeting));
        Assert.Equal((short)MathF.Round(DemoVoice.PeakLevel * 32767f), pcm.Max(s => Math.Abs((int)s)));

        // The pause after "呀！": the tract rings out, then silence before "今".
        var pauseStart = DemoVoice.LengthOf(DemoVoice.Greeting[..3]) - (int)(DemoVoice.Greeting[2].PauseAfter * DemoVoice.SampleRate);
        var pauseEnd = DemoVoice.LengthOf(DemoVoice.Greeting[..3]);
        Assert.True(Rms(pcm, pauseEnd - 800, 400) < 0.002f, $"rms {Rms(pcm, pauseEnd - 800, 400)} late in the pause");
        Assert.True(Rms(pcm, pauseStart - 1600, 800) > 0.05f, $"rms {Rms(pcm, pauseStart - 1600, 800)} in the middle of 呀");
    }

    [Theory]
    [InlineData("x")]
    [InlineData("")]
    public void A_syllable_without_a_known_vowel_is_refused(string vowels)
        => Assert.Throws<ArgumentException>(() => DemoVoice.Synthesise([new DemoVoice.Syllable(vowels, 0.2f, 1)]));

    private static float Rms(short[] pcm, int start, int count)
    {
        double sum = 0;
        for (var i = start; i < start + count; i++) sum += (pcm[i] / 32768.0) * (pcm[i] / 32768.0);
        return (float)Math.Sqrt(sum / count);
    }
}
