namespace PetRoom.HostClient;

/// <summary>"room.visit.enter": A visit of another user's room began.</summary>
public sealed record VisitEnter : RoomUserEvent;
