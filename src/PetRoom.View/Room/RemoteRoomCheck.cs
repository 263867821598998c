namespace PetRoom.View;

/// <summary>Whether the ids say the room belongs to someone other than the viewer.</summary>
public static class RemoteRoomCheck
{
    /// <summary>
    /// For the room <paramref name="roomUserId"/> (the room shown when empty): true when it is another user's, false
    /// when it is the viewer's, null when either id is unknown.
    /// </summary>
    public static bool? IsOthersRoom(string? viewerUserId, string? roomUserId, string? shownRoomUserId)
    {
        var viewer = viewerUserId ?? string.Empty;
        var room = string.IsNullOrEmpty(roomUserId) ? shownRoomUserId ?? string.Empty : roomUserId;
        return viewer.Length > 0 && room.Length > 0 ? viewer != room : null;
    }
}
