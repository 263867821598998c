namespace PetRoom.HostClient;

/// <summary>"room.ai.chat.audio.play.interrupted": The utterance was cut off or dropped; see Reason.</summary>
public sealed record AudioPlayInterrupted : AudioPlayReport;
