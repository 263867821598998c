namespace PetRoom.HostClient;

/// <summary>"room.pet.switch": dress a pet in another skin. Answered by <see cref="PetSwitchSuccess"/> or <see cref="PetSwitchFailed"/>.</summary>
public sealed record PetSwitch() : HostEvent("room.pet.switch")
{
    /// <summary>The room the host believes is shown; a mismatch fails the switch.</summary>
    public string? RoomUserId { get; init; }

    /// <summary>The user whose pet changes.</summary>
    public string? TargetUserId { get; init; }

    /// <summary>The skin id, any alias.</summary>
    public string? PetId { get; init; }
}
