namespace PetRoom.HostClient;

/// <summary>
/// The user started to speak: the view opens a new turn, silences the pet and answers
/// <see cref="ChatInputStart"/> when <see cref="RoomUserId"/> is set. A direct call, not a routed event.
/// </summary>
public sealed record UserSpeechStart() : HostCall("JNIToAndroidManager", "OnUserSpeechStart")
{
    public string? RoomUserId { get; init; }
}
