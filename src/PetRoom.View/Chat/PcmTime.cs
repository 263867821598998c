namespace PetRoom.View;

/// <summary>Sample counts and durations of mono PCM at a sample rate.</summary>
public static class PcmTime
{
    /// <summary>Whole milliseconds of <paramref name="samples"/> (rounded down); 0 for a rate of 0 or less.</summary>
    public static int ToMilliseconds(long samples, int sampleRate) => sampleRate <= 0 ? 0 : (int)(samples * 1000 / sampleRate);

    /// <summary>Samples of <paramref name="milliseconds"/>, rounded up: a stream is playable once that many are buffered.</summary>
    public static ulong PrebufferSamples(int sampleRate, int milliseconds)
        => (((ulong)sampleRate * (ulong)milliseconds) + 999UL) / 1000UL;

    /// <summary>
    /// Frames of an utterance's streamed clip: the most samples one utterance may carry plus 31 s, so that the
    /// playhead cannot reach the clip's end before the underrun limit cancels the stream. Throws on overflow.
    /// </summary>
    public static int StreamingClipFrames(int sampleRate)
        => checked((AudioChunkBuffer.MaxCumulativeUnderrunSeconds * sampleRate) + (AudioChunkBuffer.MaxPcmBytesPerMessage / 2) + sampleRate);
}
