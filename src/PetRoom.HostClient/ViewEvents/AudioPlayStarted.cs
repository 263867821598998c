namespace PetRoom.HostClient;

/// <summary>"room.ai.chat.audio.play.started": The utterance began to play.</summary>
public sealed record AudioPlayStarted : AudioPlayReport;
