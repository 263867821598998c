namespace PetRoom.View;

/// <summary>The data of a "join_room" message.</summary>
[Serializable]
public sealed class JoinRoomData
{
    public string roomId = string.Empty;
    public string playerId = string.Empty;

    /// <summary>0 owner, 1 guest.</summary>
    public int playerType;
}
