namespace PetRoom.Engine;

/// <summary>
/// Settings of the <see cref="LipSyncAnalyser"/>: the loudness below which it hears silence, the frequency grid it
/// looks for formants on, and the vowels as first and second formant (Hz). A JSON asset maps onto these fields.
/// </summary>
public sealed class LipSyncProfile
{
    /// <summary>RMS of the output below which nothing is spoken.</summary>
    public float silenceRms = 0.01f;

    /// <summary>Lowest and highest frequency searched for formants, and the grid step (Hz).</summary>
    public float minFrequency = 250f;

    public float maxFrequency = 3000f;

    public float frequencyStep = 50f;

    /// <summary>First-difference factor that tilts the spectrum up, so the voice's fundamental does not pass for F1.</summary>
    public float preEmphasis = 0.9f;

    /// <summary>Least distance between the two formants (Hz).</summary>
    public float minFormantGap = 250f;

    /// <summary>A second peak weaker than this share of the first is not a formant; F2 is then taken as F1.</summary>
    public float secondPeakRatio = 0.02f;

    public Vowel[] vowels =
    [
        new() { phoneme = "A", f1 = 800f, f2 = 1200f },
        new() { phoneme = "I", f1 = 300f, f2 = 2300f },
        new() { phoneme = "U", f1 = 300f, f2 = 800f },
        new() { phoneme = "E", f1 = 500f, f2 = 1900f },
        new() { phoneme = "O", f1 = 500f, f2 = 950f },
    ];

    /// <exception cref="JsonMappingException">The text is not a profile.</exception>
    public static LipSyncProfile FromJson(string json) => Json.FromJson<LipSyncProfile>(json);

    /// <summary>One vowel: its phoneme text and formant frequencies.</summary>
    public sealed class Vowel
    {
        public string phoneme = string.Empty;
        public float f1;
        public float f2;
    }
}
