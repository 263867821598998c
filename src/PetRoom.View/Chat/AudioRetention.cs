namespace PetRoom.View;

/// <summary>
/// How long finished audio may wait for its prepare, and how much audio the intake holds at most. A stream that
/// finished arriving but that the playback queue never took would otherwise stay until its epoch ends; a host that
/// sends audio for many speakers and never prepares it would grow the view without bound.
/// </summary>
public static class AudioRetention
{
    /// <summary>Seconds a finished stream waits for its prepare before it is let go.</summary>
    public const float UnpreparedRetentionSeconds = 30f;

    /// <summary>Memory all streams' decoded samples may take together (64 MiB: over an hour of 8 kHz speech).</summary>
    public const long MaxBufferedAudioBytes = 64L * 1024 * 1024;

    /// <summary>Bytes that <paramref name="samples"/> decoded samples hold.</summary>
    public static long BytesOf(long samples) => samples * sizeof(short);

    /// <summary>A finished, valid stream that nothing holds and that has waited its time: it may go.</summary>
    public static bool IsReclaimDue(in RoomAiPcmSnapshot snapshot, bool held, float finalAtRealtime, float now)
        => !held && snapshot.FinalReceived && !snapshot.Invalid && now - finalAtRealtime >= UnpreparedRetentionSeconds;

    /// <summary>Whether <paramref name="incomingBytes"/> more fit beside <paramref name="bufferedBytes"/> under <paramref name="cap"/>.</summary>
    public static bool Fits(long bufferedBytes, long incomingBytes, long cap) => bufferedBytes + incomingBytes <= cap;
}
