using PetRoom.Engine;

namespace PetRoom.View;

/// <summary>
/// A pet's identity and ownership. The owner pet's id is generated from its name; a guest pet's id is its
/// owner's user id, which is how visits and position sync match actors.
/// </summary>
public sealed class Player : Behaviour
{
    public enum PlayerType
    {
        Owner = 0,
        Guest = 1,
    }

    public const string DefaultPetName = "未命名";

    [SerializeField] private PlayerType playerType = PlayerType.Owner;
    [SerializeField] private bool isOnline = true;
    [SerializeField] private bool isLocalControlled;
    [SerializeField] private string? petId;
    [SerializeField] private string petName = DefaultPetName;
    [SerializeField] private int level = 1;
    [SerializeField] private string? skinPetId;

    public PlayerType CurrentPlayerType => playerType;

    public bool IsOnline => isOnline;

    public bool IsLocalControlled => isLocalControlled;

    public string? PetId => petId;

    public string PetName => petName;

    public int Level => level;

    /// <summary>Canonical id of the skin worn; never null once a skin has been applied.</summary>
    public string? SkinPetId => skinPetId;

    // A template may carry its controller switched off; the pet the user owns always runs its own.
    protected override void Start()
    {
        if (isLocalControlled && GetComponent<PlayerController>() is { } controller) controller.Enabled = true;
    }

    /// <summary>Sets name and level and generates a fresh id: the name, "_" and 8 hex digits of a new UUID.</summary>
    public void SetPetInfo(string? name, int lv)
    {
        petName = name ?? string.Empty;
        level = lv;
        petId = petName + "_" + Guid.NewGuid().ToString("D")[..8];
    }

    /// <summary>Sets name and level and takes <paramref name="userId"/> as the id, as guest pets do.</summary>
    public void SetPetInfoWithId(string? name, int lv, string? userId)
    {
        petName = name ?? string.Empty;
        petId = userId;
        level = lv;
    }

    public void SetSkinPetId(string? value) => skinPetId = value ?? string.Empty;

    public void SetOnlineStatus(bool online) => isOnline = online;

    public void SetOwnership(bool localControlled) => isLocalControlled = localControlled;

    public void SetPlayerType(PlayerType type) => playerType = type;

    public PlayerData GetPlayerData() => new()
    {
        petId = petId,
        petName = petName,
        level = level,
        isOnline = isOnline,
        isLocalControlled = isLocalControlled,
        position = Transform.Position,
        rotation = Transform.EulerAngles,
    };
}
