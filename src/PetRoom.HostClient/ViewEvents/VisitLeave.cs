namespace PetRoom.HostClient;

/// <summary>"room.visit.leave": A visit ended.</summary>
public sealed record VisitLeave : RoomUserEvent;
