using PetRoom.Engine;

namespace PetRoom.View;

// Which room is being visited: set by a visit, read by decoration and by rebuilds that must leave the own pet alone.
public sealed partial class RoomManager
{
    private RoomEntry? currentVisitedRoom;

    /// <summary>The room entry of the room being visited, or null in the own room.</summary>
    public RoomEntry? CurrentVisitedRoom => IsAlive(currentVisitedRoom) ? currentVisitedRoom : null;

    public void SetCurrentVisitedRoom(RoomEntry? room)
    {
        currentVisitedRoom = room;
        Log.Info("[RoomManager] SetCurrentVisitedRoom: " + (room is null ? "null" : room.Name));
    }

    public void ClearCurrentVisitedRoom()
    {
        currentVisitedRoom = null;
        Log.Debug("[RoomManager] ClearCurrentVisitedRoom");
    }

    /// <summary>False only while a room entry reports a visit entered in the scene.</summary>
    public bool CanEnableDecoration()
    {
        if (World.FindObjectOfType<RoomEntry>() is not { IsInOtherRoom: true }) return true;
        Log.Warning("[RoomManager] Decoration is not allowed while visiting another room");
        return false;
    }

    /// <summary>True while no visited room is set.</summary>
    public bool IsInMyRoom() => CurrentVisitedRoom is null;
}
