using PetRoom.Engine;

namespace PetRoom.View;

// Direct drive: the loudness of what the source actually outputs opens and closes the mouth.
public sealed partial class MouthAnimation
{
    private void UpdateDirectDrive()
    {
        if (!isSpeaking || AudioSource is not { } source)
        {
            if (!isCloseMouth) CloseMouth();
            return;
        }
        source.GetOutputData(_realtimeAudioBuf, 0);
        ApplyOutputLevel(OutputLevel.Rms(_realtimeAudioBuf.AsSpan(0, Math.Clamp(_realtimeSampleWin, 1, _realtimeAudioBuf.Length))));
    }

    /// <summary>Smooths <paramref name="rms"/> into the level, then opens or closes the mouth for this frame.</summary>
    internal void ApplyOutputLevel(float rms)
    {
        _directVolumeSmoothed = OutputLevel.Smooth(_directVolumeSmoothed, rms);
        // Within the start's grace the texture is left alone: the mouth only counts as open.
        var inGrace = MouthGate.InStartGrace(World.Time.GameTime - _playStartTime);
        switch (MouthGate.Step(ref isCloseMouth, ref closeTimer, _directVolumeSmoothed, volumeThreshold, closeMouthDuration, World.Time.DeltaTime, inGrace))
        {
            case MouthGateChange.Opened:
                currentFrame = 0;
                frameTimer = 0f;
                if (SequenceOf(lastPhoneme) is { Length: > 0 } sequence) SetTexture(sequence[0]);
                break;
            case MouthGateChange.Closed:
                if (closeTexture is not null) SetTexture(closeTexture);
                break;
            default:
                break;
        }
    }
}
