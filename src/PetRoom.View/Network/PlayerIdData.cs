namespace PetRoom.View;

/// <summary>The data of the session messages that only name the sender ("heartbeat", "leave_room").</summary>
[Serializable]
public sealed class PlayerIdData
{
    public string playerId = string.Empty;
}
