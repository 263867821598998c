namespace PetRoom.Engine;

/// <summary>
/// One report of the <see cref="LipSyncAnalyser"/>: <see cref="Phoneme"/> names the vowel heard ("A", "I", "U", "E",
/// "O") or is empty for silence; <see cref="Volume"/> is the RMS of the window analysed, and the formants are 0 in silence.
/// </summary>
public readonly record struct LipSyncInfo(string Phoneme, float Volume, float Formant1, float Formant2)
{
    public static readonly LipSyncInfo Silence = new(string.Empty, 0f, 0f, 0f);

    public bool IsSilence => Phoneme.Length == 0;
}
