namespace PetRoom.HostClient;

/// <summary>"room.decorate.save.request": ask for the furniture document; answered by <see cref="FurnitureSave"/>.</summary>
public sealed record DecorateSaveRequest() : HostEvent("room.decorate.save.request")
{
    public string? RoomUserId { get; init; }
}
