namespace PetRoom.HostClient;

/// <summary>"room.decorate.locked": with <see cref="Locked"/> true, decorating ends and the edits are undone.</summary>
public sealed record DecorateLocked() : HostEvent("room.decorate.locked")
{
    public bool Locked { get; init; }

    public string? Reason { get; init; }
}
