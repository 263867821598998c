namespace PetRoom.Engine;

/// <summary>The two clocks of one world as of the current frame.</summary>
public sealed class FrameTime
{
    private readonly IClock _clock;
    private double _lastFrameStart;
    private readonly double _origin;

    internal FrameTime(IClock clock)
    {
        _clock = clock;
        // Both clocks count from the world's creation, so the game clock never lags the real one.
        _origin = clock.Now;
        _lastFrameStart = _origin;
    }

    /// <summary>Game clock at the start of this frame (scaled seconds).</summary>
    public float GameTime { get; private set; }

    public double GameTimeAsDouble { get; private set; }

    /// <summary>Scaled duration of the last frame.</summary>
    public float DeltaTime { get; private set; }

    /// <summary>Real-time clock at the start of this frame (unscaled seconds since start-up).</summary>
    public float UnscaledTime { get; private set; }

    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Unscaled seconds since start-up, read from the clock now.</summary>
    public float RealtimeSinceStartup => (float)(_clock.Now - _origin);

    public double RealtimeSinceStartupAsDouble => _clock.Now - _origin;

    /// <summary>Frames begun so far; the first frame is frame 1.</summary>
    public int FrameCount { get; private set; }

    /// <summary>Scale of the game clock; the view never changes it, so both clocks move together.</summary>
    public float TimeScale { get; set; } = 1f;

    internal void BeginFrame()
    {
        var now = _clock.Now;
        var dt = now - _lastFrameStart;
        _lastFrameStart = now;
        UnscaledDeltaTime = (float)dt;
        UnscaledTime = (float)(now - _origin);
        DeltaTime = (float)(dt * TimeScale);
        GameTimeAsDouble += dt * TimeScale;
        GameTime = (float)GameTimeAsDouble;
        FrameCount++;
    }
}
