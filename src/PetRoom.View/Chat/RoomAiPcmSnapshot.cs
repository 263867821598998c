namespace PetRoom.View;

/// <summary>A consistent copy of a PCM queue's counters, taken under the queue's lock.</summary>
public readonly record struct RoomAiPcmSnapshot(
    long ReceivedSamples,
    long ConsumedSamples,
    long BufferedSamples,
    long RenderedFrames,
    long LastValidOutputFrameExclusive,
    bool FinalReceived,
    bool Invalid,
    int UnderrunCount,
    long UnderrunSamples)
{
    /// <summary>Every sample of a finished, valid stream has been handed to the output.</summary>
    public bool DataDrained => !Invalid && FinalReceived && BufferedSamples == 0 && ReceivedSamples == ConsumedSamples;
}
