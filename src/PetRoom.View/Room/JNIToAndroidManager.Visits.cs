using PetRoom.Engine;

namespace PetRoom.View;

// Visit state the room commands consult.
public sealed partial class JNIToAndroidManager
{
    /// <summary>
    /// True when the room shown belongs to someone other than the viewer, so a rebuild must leave the
    /// viewer's own pet alone.
    /// </summary>
    public bool ShouldPreserveLocalPlayerForRemoteRoom(string? roomUserId)
    {
        var bridge = AndroidRoomBridge.Instance;
        if (RemoteRoomCheck.IsOthersRoom(bridge?.CurrentUserId, roomUserId, bridge?.CurrentRoomUserId) is { } known) return known;
        // The in-scene visit (RoomEntry's isInOtherRoom) joins here once room visits are built.
        return false;
    }
}
