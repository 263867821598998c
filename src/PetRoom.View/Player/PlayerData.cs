using System.Numerics;

namespace PetRoom.View;

/// <summary>A snapshot of one pet's identity and where it stands, made on demand by <see cref="Player.GetPlayerData"/>.</summary>
[Serializable]
public sealed class PlayerData
{
    public string? petId;
    public string? petName;
    public int level = 1;
    public bool isOnline = true;
    public bool isLocalControlled;

    /// <summary>World position, metres.</summary>
    public Vector3 position;

    /// <summary>World Euler angles, degrees.</summary>
    public Vector3 rotation;
}
