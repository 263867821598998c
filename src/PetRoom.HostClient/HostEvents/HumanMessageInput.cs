namespace PetRoom.HostClient;

/// <summary>
/// The user's chat input as the host heard it; the view sends it back as <see cref="HumanMessage"/> with the
/// viewer filled in. A direct call, not a routed event; blank content is not sent.
/// </summary>
public sealed record HumanMessageInput() : HostCall("JNIToAndroidManager", "SendHumanMessageJson")
{
    public string? RoomUserId { get; init; }

    public string? Content { get; init; }

    /// <summary>How the user gave it; the view's default is "text".</summary>
    public string? InputModality { get; init; }

    /// <summary>Kept as given; the view makes one when empty.</summary>
    public string? ClientMessageId { get; init; }
}
