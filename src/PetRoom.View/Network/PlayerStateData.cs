using System.Numerics;
using PetRoom.Engine;

namespace PetRoom.View;

/// <summary>One player's placement and action at a moment, as the multiplayer session exchanges it.</summary>
[Serializable]
public sealed class PlayerStateData
{
    public string playerId = string.Empty;

    /// <summary>0 owner, 1 guest (<see cref="Player.PlayerType"/>).</summary>
    public int playerType;

    public float posX;
    public float posY;
    public float posZ;

    /// <summary>Yaw in degrees.</summary>
    public float rotY;

    public string action = string.Empty;

    /// <summary>Milliseconds since 1970-01-01 UTC.</summary>
    public long timestamp;

    public Vector3 ToVector3() => new(posX, posY, posZ);

    public Quaternion ToQuaternion() => QuaternionX.Euler(0f, rotY, 0f);
}
