using PetRoom.Engine;

namespace PetRoom.View;

// Direct drive: the loudness of what the source actually outputs opens and closes the mouth.
public sealed partial class MouthAnimation
{
    /// <summary>Share of the gap to the new level taken each frame.</summary>
    private const float LevelSmoothing = 0.3f;

    private void UpdateDirectDrive()
    {
        if (!isSpeaking || AudioSource is not { } source)
        {
            if (!isCloseMouth) CloseMouth();
            return;
        }
        source.GetOutputData(_realtimeAudioBuf, 0);
        ApplyOutputLevel(OutputRms());
    }

    /// <summary>RMS of the first <see cref="_realtimeSampleWin"/> samples of the latest output.</summary>
    private float OutputRms()
    {
        var count = Math.Clamp(_realtimeSampleWin, 1, _realtimeAudioBuf.Length);
        double sum = 0;
        for (var i = 0; i < count; i++)
        {
            var s = _realtimeAudioBuf[i];
            sum += s * s;
        }
        return (float)Math.Sqrt(sum / count);
    }

    /// <summary>Smooths <paramref name="rms"/> into the level, then opens or closes the mouth for this frame.</summary>
    internal void ApplyOutputLevel(float rms)
    {
        _directVolumeSmoothed += (rms - _directVolumeSmoothed) * LevelSmoothing;
        if (World.Time.GameTime - _playStartTime <= SpeechStartGraceSeconds)
        {
            // The source may not have output anything yet: count the mouth as open, leave the texture alone.
            isCloseMouth = false;
            closeTimer = 0f;
            return;
        }
        if (_directVolumeSmoothed >= volumeThreshold)
        {
            closeTimer = 0f;
            if (!isCloseMouth) return;
            isCloseMouth = false;
            currentFrame = 0;
            frameTimer = 0f;
            if (SequenceOf(lastPhoneme) is { Length: > 0 } sequence) SetTexture(sequence[0]);
            return;
        }
        closeTimer += World.Time.DeltaTime;
        if (closeTimer < closeMouthDuration || isCloseMouth) return;
        isCloseMouth = true;
        if (closeTexture is not null) SetTexture(closeTexture);
    }
}
