namespace PetRoom.HostClient;

/// <summary>"room.pet.switch.success": the pet wears <see cref="PetId"/> (in its canonical form).</summary>
public sealed record PetSwitchSuccess : ViewEvent
{
    public string RoomUserId { get; init; } = string.Empty;

    public string TargetUserId { get; init; } = string.Empty;

    public string PetId { get; init; } = string.Empty;
}
