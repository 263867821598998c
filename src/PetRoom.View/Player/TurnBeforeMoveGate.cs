namespace PetRoom.View;

/// <summary>
/// Whether a pet is held to turn in place before it walks off: closed when the facing error exceeds a trigger
/// angle, open again once the error is small enough or after a longest wait. Times are real time in seconds; holding
/// and releasing the agent is the caller's.
/// </summary>
public sealed class TurnBeforeMoveGate
{
    public bool IsActive { get; private set; }

    /// <summary>Real time the gate closed at; 0 while open.</summary>
    public float StartTime { get; private set; }

    /// <summary>Whether a facing error of <paramref name="angle"/> degrees closes a gate with <paramref name="triggerAngle"/>.</summary>
    public static bool Triggers(float angle, float triggerAngle) => angle > triggerAngle;

    public void Close(float now)
    {
        IsActive = true;
        StartTime = now;
    }

    public void Open()
    {
        IsActive = false;
        StartTime = 0f;
    }

    /// <summary>
    /// One frame of an active gate: opens it (true) once the facing error is at most <paramref name="resumeAngle"/>
    /// or <paramref name="maxWait"/> seconds have passed since it closed.
    /// </summary>
    public bool TryOpen(float angle, float now, float resumeAngle, float maxWait)
    {
        if (!IsActive) return false;
        if (angle > resumeAngle && now - StartTime < maxWait) return false;
        Open();
        return true;
    }
}
