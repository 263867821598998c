namespace PetRoom.Desktop;

/// <summary>
/// A small speaking voice made in code, so the demo host can stream speech without shipping recordings: a
/// band-limited glottal pulse train whose pitch follows a falling sentence line with a tone shape per syllable, through three formant
/// resonators in parallel that glide between the vowels of each syllable, under a syllable envelope with short
/// pauses. The formants sit where the lip-sync analyser looks for A, I, U, E and O, so the mouth follows the vowels;
/// in parallel each formant keeps its own level, so the high second formant of I is not lost under the first.
/// </summary>
internal static class DemoVoice
{
    public const int SampleRate = 16000;

    /// <summary>Peak level of the finished voice, of full scale.</summary>
    public const float PeakLevel = 0.7f;

    private const float SentenceStartHz = 265f;
    private const float SentenceEndHz = 228f;
    private const float AttackSeconds = 0.025f;
    private const float ReleaseSeconds = 0.05f;
    private const float BreathLevel = 0.02f;
    private const float GlideStart = 0.3f;
    private const float SourceTopHz = 3800f;

    // Formants move every few samples; per sample would buy nothing audible.
    private const int CoefficientBlock = 32;

    /// <summary>
    /// One syllable: the vowels it glides through (one to three of "aiueo"), its length, its tone (1 level, 2 rising,
    /// 3 dipping, 4 falling, 0 neutral) and the silence after it.
    /// </summary>
    public readonly record struct Syllable(string Vowels, float Seconds, int Tone, float PauseAfter = 0f);

    /// <summary>"你好呀！今天我们一起玩吧。" syllable by syllable.</summary>
    public static readonly Syllable[] Greeting =
    [
        new("i", 0.19f, 3), new("ao", 0.24f, 3), new("ia", 0.2f, 0, 0.28f),
        new("i", 0.19f, 1), new("ie", 0.22f, 1), new("uo", 0.21f, 3), new("e", 0.15f, 0),
        new("i", 0.17f, 4), new("i", 0.19f, 3), new("ua", 0.23f, 2), new("a", 0.2f, 0, 0.15f),
    ];

    private static readonly Dictionary<char, (float F1, float F2, float F3)> Formants = new()
    {
        ['a'] = (800f, 1220f, 2600f),
        ['i'] = (300f, 2300f, 3000f),
        ['u'] = (320f, 800f, 2400f),
        ['e'] = (500f, 1900f, 2600f),
        ['o'] = (500f, 950f, 2500f),
    };

    private static readonly float[] Bandwidths = [110f, 130f, 180f];

    // Peak level of each formant; alternating signs keep the branches from cancelling between the peaks.
    private static readonly float[] Levels = [1f, -0.7f, 0.12f];

    /// <summary>Total length of <paramref name="syllables"/> in samples, pauses included.</summary>
    public static int LengthOf(IReadOnlyList<Syllable> syllables)
    {
        var total = 0;
        foreach (var s in syllables) total += Samples(s.Seconds) + Samples(s.PauseAfter);
        return total;
    }

    /// <summary>The voice saying <paramref name="syllables"/>, as 16-bit samples at <see cref="SampleRate"/>. The same input gives the same samples.</summary>
    /// <exception cref="ArgumentException">A syllable has no vowel, a vowel other than a, i, u, e, o, or a negative length.</exception>
    public static short[] Synthesise(IReadOnlyList<Syllable> syllables)
    {
        foreach (var s in syllables) Check(s);
        var voice = new float[LengthOf(syllables)];
        var random = new Random(20240611);
        var resonators = new Resonator[3];
        var at = 0;
        var phase = 0.0;
        var voiced = 0;
        var totalVoiced = syllables.Sum(s => Samples(s.Seconds));
        foreach (var s in syllables)
        {
            var n = Samples(s.Seconds);
            for (var i = 0; i < n; i++, at++, voiced++)
            {
                var t = n > 1 ? (float)i / (n - 1) : 0f;
                if (i % CoefficientBlock == 0)
                {
                    var (f1, f2, f3) = VowelAt(s.Vowels, t);
                    resonators[0].Tune(f1, Bandwidths[0]);
                    resonators[1].Tune(f2, Bandwidths[1]);
                    resonators[2].Tune(f3, Bandwidths[2]);
                }
                var line = SentenceStartHz + ((SentenceEndHz - SentenceStartHz) * voiced / Math.Max(1, totalVoiced));
                // A touch of jitter keeps the pulse train from sounding like a buzzer.
                var pitch = Math.Clamp(line * ToneShape(s.Tone, t), 200f, 295f) * (1f + (0.006f * (float)((random.NextDouble() * 2) - 1)));
                phase += pitch / SampleRate;
                if (phase >= 1.0) phase -= 1.0;
                var source = PulseTrain((float)phase, pitch) + (BreathLevel * (float)((random.NextDouble() * 2) - 1));
                var y = 0f;
                for (var r = 0; r < resonators.Length; r++) y += Levels[r] * resonators[r].Run(source);
                voice[at] = y * Envelope(i, n);
            }
            // The tract rings out into the pause instead of stopping dead.
            var pause = Samples(s.PauseAfter);
            for (var i = 0; i < pause; i++, at++)
            {
                var y = 0f;
                for (var r = 0; r < resonators.Length; r++) y += Levels[r] * resonators[r].Run(0f);
                voice[at] = y;
            }
        }
        return ToPcm(voice);
    }

    private static void Check(Syllable s)
    {
        if (string.IsNullOrEmpty(s.Vowels) || s.Vowels.Any(v => !Formants.ContainsKey(v)))
            throw new ArgumentException($"'{s.Vowels}' is not one to three of the vowels a, i, u, e, o", nameof(s));
        if (!(s.Seconds >= 0f) || !(s.PauseAfter >= 0f))
            throw new ArgumentException($"syllable '{s.Vowels}' has a negative or undefined length", nameof(s));
    }

    private static int Samples(float seconds) => (int)MathF.Round(seconds * SampleRate);

    /// <summary>Formants at <paramref name="t"/> (0..1) through a syllable: each vowel holds its share, with a glide between neighbours.</summary>
    private static (float, float, float) VowelAt(string vowels, float t)
    {
        if (vowels.Length == 1) return Formants[vowels[0]];
        var position = t * (vowels.Length - 1);
        var index = Math.Min((int)position, vowels.Length - 2);
        // Each vowel holds for 30 % of a step on its side; the glide between them eases in and out.
        var f = Math.Clamp((position - index - GlideStart) / (1f - (2f * GlideStart)), 0f, 1f);
        f = f * f * (3f - (2f * f));
        var (a1, a2, a3) = Formants[vowels[index]];
        var (b1, b2, b3) = Formants[vowels[index + 1]];
        return (Lerp(a1, b1, f), Lerp(a2, b2, f), Lerp(a3, b3, f));
    }

    private static float Lerp(float a, float b, float t) => a + ((b - a) * t);

    /// <summary>Pitch factor over a syllable for its tone.</summary>
    private static float ToneShape(int tone, float t) => tone switch
    {
        1 => 1.08f,
        2 => Lerp(0.9f, 1.1f, t),
        3 => 0.97f - (0.14f * MathF.Sin(MathF.PI * t)),
        4 => Lerp(1.14f, 0.88f, t),
        _ => 0.95f - (0.05f * t),
    };

    /// <summary>
    /// One pulse per period, built from its harmonics up to <see cref="SourceTopHz"/> falling 6 dB an octave as a voice does: a pulse shape
    /// drawn sample by sample has spectral nulls that wander with the pitch and can swallow a formant; this has none,
    /// and nothing folds back above the top.
    /// </summary>
    private static float PulseTrain(float phase, float pitch)
    {
        var harmonics = Math.Max(1, (int)(SourceTopHz / pitch));
        var theta = 2f * MathF.PI * phase;
        var twoCos = 2f * MathF.Cos(theta);
        // cos(k θ) by the Chebyshev recurrence: one cosine per sample instead of one per harmonic.
        float previous = 1f, current = twoCos * 0.5f, sum = 0f;
        for (var k = 1; k <= harmonics; k++)
        {
            sum += current / k;
            var next = (twoCos * current) - previous;
            previous = current;
            current = next;
        }
        return sum;
    }

    private static float Envelope(int i, int n)
    {
        var attack = Samples(AttackSeconds);
        var release = Samples(ReleaseSeconds);
        if (i < attack) return 0.5f * (1f - MathF.Cos(MathF.PI * i / attack));
        var fromEnd = n - 1 - i;
        if (fromEnd < release) return 0.5f * (1f - MathF.Cos(MathF.PI * fromEnd / release));
        return 1f;
    }

    private static short[] ToPcm(float[] voice)
    {
        var peak = 0f;
        foreach (var v in voice) peak = MathF.Max(peak, MathF.Abs(v));
        var gain = peak > 0f ? PeakLevel / peak : 0f;
        var pcm = new short[voice.Length];
        for (var i = 0; i < voice.Length; i++) pcm[i] = (short)Math.Clamp(MathF.Round(voice[i] * gain * 32767f), -32767f, 32767f);
        return pcm;
    }

    /// <summary>A two-pole resonance at a formant, with unit gain at its peak so the branch levels mean what they say.</summary>
    private struct Resonator
    {
        private float _a, _b, _c, _y1, _y2;

        public void Tune(float frequency, float bandwidth)
        {
            var r = MathF.Exp(-MathF.PI * bandwidth / SampleRate);
            _c = -(r * r);
            var w = 2f * MathF.PI * frequency / SampleRate;
            _b = 2f * r * MathF.Cos(w);
            // |1 - b e^-jw - c e^-2jw|: the inverse of the gain at the centre frequency.
            var re = 1f - (_b * MathF.Cos(w)) - (_c * MathF.Cos(2f * w));
            var im = (_b * MathF.Sin(w)) + (_c * MathF.Sin(2f * w));
            _a = MathF.Sqrt((re * re) + (im * im));
        }

        public float Run(float x)
        {
            var y = (_a * x) + (_b * _y1) + (_c * _y2);
            _y2 = _y1;
            _y1 = y;
            return y;
        }
    }
}
