using PetRoom.Engine;

namespace PetRoom.View;

// The analyser's vowel picks which texture sequence the open mouth plays.
public sealed partial class MouthAnimation
{
    /// <summary>A report of the phoneme analyser: a new vowel restarts its sequence and may bring a greeting.</summary>
    public void OnLipSyncUpdate(LipSyncInfo info)
    {
        if (!isSpeaking) return;
        var phoneme = (info.Phoneme ?? string.Empty).ToUpperInvariant();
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
    private Texture2D?[]? SequenceOf(string phoneme) => phoneme switch
    {
        "A" => aTextures,
        "I" => iTextures,
        "U" => uTextures,
        "E" => eTextures,
        "O" => oTextures,
        _ => null,
    };

    private void UpdateSequenceFrames()
    {
        if (!isSpeaking || isCloseMouth || SequenceOf(lastPhoneme) is not { Length: > 0 } sequence) return;
        // A rate of 0 or less holds the current frame.
        if (!(frameRate > 0f)) return;
        frameTimer += World.Time.DeltaTime;
        var period = 1f / frameRate;
        if (frameTimer < period) return;
        frameTimer -= period;
        currentFrame = (currentFrame + 1) % sequence.Length;
        if (sequence[currentFrame] is { } frame) SetTexture(frame);
    }
}
