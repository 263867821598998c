using PetRoom.Engine;

namespace PetRoom.View;

// Visit state the room commands consult.
public sealed partial class JNIToAndroidManager
{
    /// <summary>
    /// True when the room shown belongs to someone other than the viewer, or, with the ids unknown, while a visit
    /// entered in the scene is in progress: then the viewer's own pet is left alone.
    /// </summary>
    public bool ShouldPreserveLocalPlayerForRemoteRoom(string? roomUserId)
    {
        var bridge = AndroidRoomBridge.Instance;
        if (RemoteRoomCheck.IsOthersRoom(bridge?.CurrentUserId, roomUserId, bridge?.CurrentRoomUserId) is { } known) return known;
        return World.FindObjectOfType<RoomEntry>() is { IsInOtherRoom: true };
    }
}
