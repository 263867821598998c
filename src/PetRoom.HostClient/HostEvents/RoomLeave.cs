namespace PetRoom.HostClient;

/// <summary>"room.leave": end a visit and go back to the kept room.</summary>
public sealed record RoomLeave() : HostEvent("room.leave")
{
    public string? RoomUserId { get; init; }

    /// <summary>Why; the view's default is "user_exit".</summary>
    public string? Reason { get; init; }
}
