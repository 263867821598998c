namespace PetRoom.Desktop;

/// <summary>How long frames took to draw and what drawing allocated after the first frame, for the log line at the end of a run.</summary>
internal sealed class FrameStats
{
    private double _totalMs;
    private double _maxMs;

    public int Frames { get; private set; }

    public double MeanMs => Frames == 0 ? 0 : _totalMs / Frames;

    public double MaxMs => _maxMs;

    /// <summary>Bytes the drawing code allocated in frames after the first (the first one fills the caches).</summary>
    public long SteadyAllocatedBytes { get; private set; }

    public void Add(TimeSpan drawTime, long allocatedBytes)
    {
        var ms = drawTime.TotalMilliseconds;
        if (Frames > 0) SteadyAllocatedBytes += allocatedBytes;
        Frames++;
        _totalMs += ms;
        if (ms > _maxMs) _maxMs = ms;
    }
}
