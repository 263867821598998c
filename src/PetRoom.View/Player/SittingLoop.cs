namespace PetRoom.View;

/// <summary>
/// The seated pose: a stretch of the sit-down clip played back and forth so the pet keeps breathing on the seat
/// without ever replaying the sitting down.
/// </summary>
public sealed class SittingLoop
{
    private SittingLoop(double start, double end, bool pingPong)
    {
        Start = start;
        End = end;
        PingPong = pingPong;
    }

    /// <summary>Seconds into the clip where the loop turns (or restarts).</summary>
    public double Start { get; }

    /// <summary>Seconds into the clip where the loop turns back.</summary>
    public double End { get; }

    public bool PingPong { get; }

    /// <summary>True while the loop plays toward <see cref="End"/>.</summary>
    public bool Forward { get; private set; }

    /// <summary>The frames <paramref name="startFrame"/>..<paramref name="endFrame"/> of a clip of <paramref name="clipLength"/> s; a rate of 0 or less counts as 30.</summary>
    public static SittingLoop FromFrames(float clipLength, float frameRate, int startFrame, int endFrame, bool pingPong = true)
    {
        var rate = frameRate > 0f ? frameRate : 30f;
        double length = clipLength;
        var start = Math.Min(length, Math.Max(startFrame, 0) / (double)rate);
        var end = Math.Min(length, Math.Max(endFrame, startFrame + 1) / (double)rate);
        if (start >= end) start = Math.Max(0d, end - (1d / rate));
        start = Math.Max(0d, start);
        end = Math.Min(length, Math.Max(start, end));
        // Playback begins at the loop's end, going back.
        return new SittingLoop(start, end, pingPong) { Forward = !pingPong };
    }

    /// <summary>The clip time and speed to begin with.</summary>
    public (double Time, float Speed) Begin() => PingPong ? (End, -1f) : (Start, 1f);

    /// <summary>
    /// The correction for a player that has reached <paramref name="time"/>: a new time and speed when it turns,
    /// or null while it plays on.
    /// </summary>
    public (double Time, float Speed)? Advance(double time)
    {
        if (!PingPong)
            return time >= End ? (Start, 1f) : null;
        if (Forward && time >= End)
        {
            Forward = false;
            return (End, -1f);
        }
        if (!Forward && time <= Start)
        {
            Forward = true;
            return (Start, 1f);
        }
        return null;
    }
}
