namespace PetRoom.Desktop;

/// <summary>
/// How long frames took to draw and what drawing allocated after the first frame, for the log line at the end of a
/// run and the F3 overlay. Keeps the last <see cref="Window"/> frame times for the median.
/// </summary>
internal sealed class FrameStats
{
    public const int Window = 1024;

    private readonly double[] _recent = new double[Window];
    private readonly double[] _sorted = new double[Window];
    private double _totalMs;
    private double _maxMs;

    public int Frames { get; private set; }

    public double MeanMs => Frames == 0 ? 0 : _totalMs / Frames;

    public double MaxMs => _maxMs;

    /// <summary>The time of the last frame added.</summary>
    public double LastMs { get; private set; }

    /// <summary>Bytes the drawing code allocated in frames after the first (the first one fills the caches).</summary>
    public long SteadyAllocatedBytes { get; private set; }

    /// <summary>The median of the last <see cref="Window"/> frames (the first frame, which fills the caches, left out once others exist).</summary>
    public double MedianMs
    {
        get
        {
            var first = Frames > 1 && Frames <= Window ? 1 : 0;
            var n = Math.Min(Frames, Window) - first;
            if (n <= 0) return 0;
            Array.Copy(_recent, first, _sorted, 0, n);
            var span = _sorted.AsSpan(0, n);
            span.Sort();
            return n % 2 == 1 ? span[n / 2] : (span[(n / 2) - 1] + span[n / 2]) / 2;
        }
    }

    public void Add(TimeSpan drawTime, long allocatedBytes)
    {
        var ms = drawTime.TotalMilliseconds;
        if (Frames > 0) SteadyAllocatedBytes += allocatedBytes;
        _recent[Frames % Window] = ms;
        Frames++;
        LastMs = ms;
        _totalMs += ms;
        if (ms > _maxMs) _maxMs = ms;
    }
}
