namespace PetRoom.HostClient;

/// <summary>"room.ai.chat.human.message": the user said or typed something for the AI.</summary>
public sealed record HumanMessage : ViewEvent
{
    public string RoomUserId { get; init; } = string.Empty;

    public string VisitorUserId { get; init; } = string.Empty;

    public string Content { get; init; } = string.Empty;

    public string InputModality { get; init; } = string.Empty;

    public string ClientMessageId { get; init; } = string.Empty;
}
