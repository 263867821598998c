using PetRoom.Engine;

namespace PetRoom.View;

// The analyser's vowel picks which texture sequence the open mouth plays.
public sealed partial class MouthAnimation
{
    /// <summary>A report of the phoneme analyser: a new vowel restarts its sequence and may bring a greeting.</summary>
    public void OnLipSyncUpdate(LipSyncInfo info)
    {
        if (!isSpeaking) return;
        var phoneme = MouthVowels.Normalize(info.Phoneme);
        if (phoneme.Length == 0) return;
        phonemeTimer += World.Time.DeltaTime;
        if (string.Equals(phoneme, lastPhoneme, StringComparison.Ordinal)) return;

        lastPhoneme = phoneme;
        currentFrame = 0;
        frameTimer = 0f;
        phonemeTimer = 0f;
        if (SequenceOf(phoneme) is { Length: > 0 } sequence && sequence[0] is { } first) SetTexture(first);
        TryPlayGreeting();
    }

    /// <summary>Texture frames of a vowel ("A", "I", "U", "E", "O"); null for any other text.</summary>
    private Texture2D?[]? SequenceOf(string phoneme) => MouthVowels.Select(phoneme, aTextures, iTextures, uTextures, eTextures, oTextures);

    private void UpdateSequenceFrames()
    {
        if (!isSpeaking || isCloseMouth || SequenceOf(lastPhoneme) is not { Length: > 0 } sequence) return;
        if (MouthFrames.Advance(ref frameTimer, ref currentFrame, World.Time.DeltaTime, frameRate, sequence.Length) && sequence[currentFrame] is { } frame)
            SetTexture(frame);
    }
}
