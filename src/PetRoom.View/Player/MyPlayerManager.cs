using System.Numerics;
using PetRoom.Engine;

namespace PetRoom.View;

/// <summary>
/// Owns the local user's own pet (the owner pet, tag "Player"): binds the scene's pet at start, or creates one
/// from a template, and takes user control away from it and gives it back.
/// </summary>
public sealed class MyPlayerManager : SingletonBehaviour<MyPlayerManager>
{
    public const string DefaultPetName = "小红果";

    /// <summary>Template used by <see cref="CreateMyPlayer"/>.</summary>
    public GameObject? myPlayerPrefab;

    /// <summary>Where <see cref="CreateMyPlayer"/> puts the pet; the world origin without one.</summary>
    public Transform? spawnPoint;

    public string myPetName = DefaultPetName;

    public int myLevel = 1;

    [SerializeField] private GameObject? myPlayer;
    [SerializeField] private Player? playerComponent;
    [SerializeField] private PlayerController? controllerComponent;
    [SerializeField] private bool isLocked;

    /// <summary>Raised once the owner pet is bound or created.</summary>
    public event Action? OnMyPlayerCreated;

    /// <summary>Raised by <see cref="LockMyPlayer"/> with the room entry that asked, or null.</summary>
    public event Action<Behaviour?>? OnMyPlayerLocked;

    /// <summary>Raised by <see cref="UnlockMyPlayer"/> with the room entry that asked, or null.</summary>
    public event Action<Behaviour?>? OnMyPlayerUnlocked;

    public GameObject? MyPlayer => IsAlive(myPlayer) ? myPlayer : null;

    public Player? PlayerComponent => IsAlive(playerComponent) ? playerComponent : null;

    public bool IsLocked => isLocked;

    public bool HasPlayer => MyPlayer is not null;

    private PlayerController? Controller => IsAlive(controllerComponent) ? controllerComponent : null;

    // A second manager removes only itself: its object may be a pet that must stay.
    protected override bool DuplicateRemovesObject => false;

    protected override void Start()
    {
        BindScenePlayer();
    }

    /// <summary>Instantiates <see cref="myPlayerPrefab"/> at the spawn point as the owner pet, for scenes without one.</summary>
    public void CreateMyPlayer()
    {
        if (MyPlayer is not null)
        {
            Log.Warning("[MyPlayerManager] 我的Player已存在");
            return;
        }
        if (myPlayerPrefab is null)
        {
            Log.Error("[MyPlayerManager] myPlayerPrefab 未设置，无法创建我的Player");
            return;
        }
        var position = spawnPoint is { IsDestroyed: false } ? spawnPoint.Position : Vector3.Zero;
        var pet = Instantiate(myPlayerPrefab, position, Quaternion.Identity, World);
        pet.Tag = RoomTags.Player;
        // The template may carry its own manager; only this instance may own the pet.
        foreach (var other in pet.GetComponentsInChildren<MyPlayerManager>(includeInactive: true))
            if (other != this) Destroy(other);
        Adopt(pet);
        Log.Info("[MyPlayerManager] 创建了我的Player: " + myPetName + "（由我控制）");
        OnMyPlayerCreated?.Invoke();
    }

    /// <summary>Takes user control away from the owner pet (autonomous behaviour takes over).</summary>
    public void LockMyPlayer(Behaviour? roomEntry)
    {
        if (MyPlayer is null)
        {
            Log.Error("[MyPlayerManager] 我的Player不存在，无法锁定");
            return;
        }
        isLocked = true;
        if (Controller is { } controller)
        {
            controller.SetControllable(false);
            Log.Debug("[MyPlayerManager] 我的Player已锁定（切换到AI控制）");
        }
        OnMyPlayerLocked?.Invoke(roomEntry);
    }

    /// <summary>Gives user control of the owner pet back; without a pet nothing happens.</summary>
    public void UnlockMyPlayer(Behaviour? roomEntry)
    {
        if (MyPlayer is null) return;
        isLocked = false;
        if (Controller is { } controller)
        {
            controller.SetControllable(true);
            Log.Debug("[MyPlayerManager] 我的Player已解锁（切换回玩家控制）");
        }
        OnMyPlayerUnlocked?.Invoke(roomEntry);
    }

    public Vector3 GetMyPlayerPosition() => MyPlayer?.Transform.Position ?? Vector3.Zero;

    public string GetOwnershipLabel() => isLocked ? "[锁定] AI控制中" : "[我的] 玩家控制";

    private void BindScenePlayer()
    {
        if (myPlayer is not null) return;
        var pet = GetComponent<Player>() is not null ? GameObject : World.FindWithTag(RoomTags.Player);
        if (pet is null)
        {
            Log.Warning("[MyPlayerManager] No scene Player found. Skip auto creation.");
            return;
        }
        Adopt(pet);
        Log.Debug("[MyPlayerManager] Bound existing scene Player: " + myPetName);
        OnMyPlayerCreated?.Invoke();
    }

    private void Adopt(GameObject pet)
    {
        myPlayer = pet;
        pet.Tag = RoomTags.Player;
        playerComponent = pet.GetComponent<Player>();
        controllerComponent = pet.GetComponent<PlayerController>();
        pet.GetComponent<PlayerMove>()?.ConfigureGeneratedPlayer(false);
        if (playerComponent is not null)
        {
            playerComponent.SetPetInfo(myPetName, myLevel);
            playerComponent.SetOwnership(true);
            playerComponent.SetPlayerType(Player.PlayerType.Owner);
        }
        Controller?.SetControllable(true);
    }
}
