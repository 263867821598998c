namespace PetRoom.HostClient;

/// <summary>"room.ai.chat.input.start": The user started to speak (after the host's user-speech start).</summary>
public sealed record ChatInputStart : RoomUserEvent;
