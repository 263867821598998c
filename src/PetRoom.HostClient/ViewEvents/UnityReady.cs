namespace PetRoom.HostClient;

/// <summary>"unity.ready": the room's start-up is done and the view takes "room.init". A host that connects later hears it on arrival.</summary>
public sealed record UnityReady : ViewEvent;
