using System.Numerics;
using PetRoom.Engine;

namespace PetRoom.View;

/// <summary>
/// The room being visited: owns the one generated guest pet (the visited owner's pet, tagged "GuestPlayer"),
/// creates or reuses it, removes duplicates and finally itself, finds it a free spot and lets the two pets greet.
/// The local pet is never destroyed or reconfigured here, whatever its tag.
/// </summary>
public sealed partial class RoomEntry : Behaviour
{
    /// <summary>The pet template guests are made from.</summary>
    public GameObject? otherPlayerPrefab;

    /// <summary>Preferred spot for a guest on the in-scene road.</summary>
    public Transform? spawnPoint;

    /// <summary>m; radius of the free-spot test.</summary>
    public float safeDistanceFromFurniture = 1f;

    /// <summary>Guest overlay material; no overlay is applied, so it stays unused.</summary>
    public Material? redOutlineMaterial;

    [SerializeField] private GameObject? otherPlayer;
    [SerializeField] private string? currentVisitedPetName;
    [SerializeField] private bool isInOtherRoom;

    // Guest overlay bookkeeping: the materials an overlay replaced. None is ever applied, so it stays empty.
    private readonly Dictionary<Renderer, Material[]> originalMaterials = [];

    /// <summary>A visit entered on the in-scene road is in progress.</summary>
    public bool IsInOtherRoom => isInOtherRoom;

    /// <summary>The visited pet's name on the in-scene road, else null.</summary>
    public string? CurrentVisitedPetName => currentVisitedPetName;

    protected override void Awake()
    {
        if (otherPlayerPrefab is null) Log.Error("[RoomEntry] 对方Player预制体未设置");
    }

    protected override void OnDestroy() => ExitCurrentRoom();

    /// <summary>
    /// The host road: the visited owner's pet as the one guest, moved to <paramref name="position"/>, named, marked
    /// with <paramref name="userId"/>, uncontrollable and dressed in <paramref name="skinPetId"/>. A failed skin
    /// leaves the guest in the room in the template's look and returns false with the reason.
    /// </summary>
    public bool TryCreateOtherPlayerFromData(string? userId, string? petName, int level, Vector3 position, Quaternion rotation, string? skinPetId,
        out GameObject? createdPlayer, out PetSkinManager.FailureReason failureReason)
    {
        createdPlayer = null;
        failureReason = PetSkinManager.FailureReason.None;
        if (otherPlayerPrefab is null)
        {
            Log.Error("[RoomEntry] 对方Player预制体未设置");
            failureReason = PetSkinManager.FailureReason.InstantiateFailed;
            return false;
        }
        otherPlayer = GetOrCreateGuestPlayer(position, rotation);
        if (otherPlayer is null)
        {
            failureReason = PetSkinManager.FailureReason.InstantiateFailed;
            return false;
        }
        var guest = otherPlayer;
        createdPlayer = guest;
        ConfigureOtherPlayerInstance(guest, position, rotation);
        if (guest.GetComponent<Player>() is { } player)
        {
            player.SetPetInfoWithId(petName, level, userId);
            player.SetOwnership(false);
            player.SetPlayerType(Player.PlayerType.Guest);
        }
        FreezeOwnBehaviour(guest);
        if (!string.IsNullOrEmpty(skinPetId))
        {
            var skins = guest.GetComponent<PetSkinManager>() ?? guest.AddComponent<PetSkinManager>();
            if (!skins.SwitchSkin(skinPetId, out failureReason))
            {
                Log.Warning($"[RoomEntry] Guest skin switch failed: userId={userId}, petId={skinPetId}, reason={failureReason}");
                return false;
            }
        }
        ReapplyGuestOverlay(guest);
        Log.Info($"[RoomEntry] Created GuestPlayer from data: userId={userId}, petName={petName}, position={RoomManager.FormatVector(guest.Transform.Position)}");
        return true;
    }

    /// <summary><see cref="TryCreateOtherPlayerFromData"/> returning only the guest (null when none could be made).</summary>
    public GameObject? CreateOtherPlayerFromData(string? userId, string? petName, int level, Vector3 position, Quaternion rotation, string? skinPetId)
    {
        TryCreateOtherPlayerFromData(userId, petName, level, position, rotation, skinPetId, out var created, out _);
        return created;
    }

    /// <summary>The current guest pet, or null.</summary>
    public GameObject? GetOtherPlayer() => IsAlive(otherPlayer) ? otherPlayer : null;

    /// <summary>Called after a guest is made or re-dressed. No overlay is ever applied, so nothing changes.</summary>
    public void ReapplyGuestOverlay(GameObject? target)
    {
        if (target is null) return;
        Log.Debug($"[RoomEntry] ReapplyGuestOverlay: {target.Name}, no overlay in use (materials kept: {originalMaterials.Count})");
    }

    /// <summary>Diagnostic text: visit state, visited pet and guest.</summary>
    public string GetCurrentRoomInfo()
    {
        var guest = GetOtherPlayer();
        return $"isInOtherRoom={isInOtherRoom}, visitedPet={currentVisitedPetName ?? "无"}, guest={guest?.Name ?? "无"}"
            + (guest is null ? string.Empty : ", position=" + RoomManager.FormatVector(guest.Transform.Position));
    }

    /// <summary>Puts the own pet at a place directly, without walking there.</summary>
    public void MoveMyPlayerToPosition(Vector3 position, Quaternion rotation)
    {
        if (LocalPet is not { } mine)
        {
            Log.Warning("[RoomEntry] MyPlayer不存在，无法移动");
            return;
        }
        if (mine.GetComponent<PlayerMove>() is { } move)
        {
            move.WarpToSyncedPosition(position, rotation);
            return;
        }
        mine.Transform.Position = position;
        mine.Transform.Rotation = rotation;
    }

    private GameObject? LocalPet => World.GetSingleton<MyPlayerManager>()?.MyPlayer;

    private static void FreezeOwnBehaviour(GameObject guest)
    {
        if (guest.GetComponent<PlayerController>() is not { } controller) return;
        controller.SetControllable(false);
        controller.StopAIBehavior();
    }
}
