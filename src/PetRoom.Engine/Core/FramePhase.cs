namespace PetRoom.Engine;

/// <summary>The steps of one frame, in order.</summary>
public enum FramePhase
{
    Idle,
    HostCalls,
    Input,
    Start,
    Update,
    Tasks,
    ScheduledCalls,
    LateUpdate,
    /// <summary>Navigation carving and physics sync.</summary>
    EngineLate,
    EndOfFrame,
    Destruction,
}
