namespace PetRoom.HostClient;

/// <summary>An event whose data is only the room owner's user id.</summary>
public abstract record RoomUserEvent : ViewEvent
{
    public string RoomUserId { get; init; } = string.Empty;
}
