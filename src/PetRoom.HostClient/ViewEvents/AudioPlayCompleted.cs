namespace PetRoom.HostClient;

/// <summary>"room.ai.chat.audio.play.completed": The utterance played to its end.</summary>
public sealed record AudioPlayCompleted : AudioPlayReport;
