namespace PetRoom.View;

/// <summary>The rate a complete PCM buffer is played at: forced into the intake's range, where the intake refuses.</summary>
public static class PcmRate
{
    /// <summary>0 or less means the default rate; otherwise clamped to the lowest and highest accepted rates.</summary>
    public static int ForcedIntoRange(int sampleRate) => sampleRate <= 0
        ? AudioChunkBuffer.DefaultSampleRate
        : Math.Clamp(sampleRate, AudioChunkBuffer.MinSampleRate, AudioChunkBuffer.MaxSampleRate);
}
