namespace PetRoom.HostClient;

/// <summary>"room.init.success": The room is open: furniture built and the pets dressed.</summary>
public sealed record RoomInitSuccess : RoomUserEvent;
