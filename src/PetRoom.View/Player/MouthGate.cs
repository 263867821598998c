namespace PetRoom.View;

/// <summary>
/// Opens and closes the mouth by the output level: at or above the threshold it opens, after a spell of quiet below it
/// it closes. Just after speech starts the mouth counts as open, since the source may not have output anything yet.
/// </summary>
public static class MouthGate
{
    /// <summary>Seconds after a start during which the mouth counts as open and the source may still be warming up.</summary>
    public const float StartGraceSeconds = 0.3f;

    public static bool InStartGrace(float sinceStart) => sinceStart <= StartGraceSeconds;

    /// <summary>One frame of the gate: updates the closed state and the quiet timer, and tells what changed.</summary>
    public static MouthGateChange Step(ref bool isClosed, ref float closeTimer, float level, float threshold, float closeDuration,
        float deltaTime, bool inStartGrace)
    {
        if (inStartGrace)
        {
            isClosed = false;
            closeTimer = 0f;
            return MouthGateChange.None;
        }
        if (level >= threshold)
        {
            closeTimer = 0f;
            if (!isClosed) return MouthGateChange.None;
            isClosed = false;
            return MouthGateChange.Opened;
        }
        closeTimer += deltaTime;
        if (closeTimer < closeDuration || isClosed) return MouthGateChange.None;
        isClosed = true;
        return MouthGateChange.Closed;
    }
}
