namespace PetRoom.HostClient;

/// <summary>
/// A call to the host that is not an event envelope: a legacy method ("UploadFurniturePositions", "VisitorEnterRoom"…)
/// or a raw text sent on the event method. <see cref="ViewEvent.EventName"/> is the method.
/// </summary>
public sealed record ViewMessage : ViewEvent
{
    public string ClassName { get; init; } = string.Empty;

    public string Argument { get; init; } = string.Empty;
}
