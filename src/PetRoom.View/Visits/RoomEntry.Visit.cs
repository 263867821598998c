using System.Collections;
using System.Numerics;
using PetRoom.Engine;

namespace PetRoom.View;

// The in-scene road into a visit (door zone, developer list), leaving a visit, the greeting and the guest's spawn spot.
public sealed partial class RoomEntry
{
    /// <summary>s on the game clock before the two pets greet.</summary>
    public const float GreetingDelay = 0.6f;

    /// <summary>
    /// Enters <paramref name="petData"/>'s room: the visited room is set, its pet joins at a free spot and greets,
    /// and the host hears "room.visit.enter" with the pet's name. The own pet is neither moved nor locked.
    /// </summary>
    public void EnterOtherRoom(ListUI.PetData petData)
    {
        ArgumentNullException.ThrowIfNull(petData);
        Log.Info("[RoomEntry] EnterOtherRoom: " + petData.petName);
        currentVisitedPetName = petData.petName;
        isInOtherRoom = true;
        World.GetSingleton<RoomManager>()?.SetCurrentVisitedRoom(this);
        Log.Info("[RoomEntry] Visit keeps local Player state unchanged.");
        EnsureOtherPlayer(petData);
        PlayMutualGreeting();
        World.GetSingleton<AndroidRoomBridge>()?.SendVisitEnter(petData.petName ?? string.Empty);
    }

    /// <summary>Ends any visit: the guest goes, the visited room entered here is cleared and "room.visit.leave" names the pet.</summary>
    public void ExitCurrentRoom()
    {
        Log.Debug($"[RoomEntry] ExitCurrentRoom: visitedPet={currentVisitedPetName ?? "无"}, isInOtherRoom={isInOtherRoom}");
        if (otherPlayer is not null) ClearGeneratedOtherPlayer("RoomEntry otherPlayer cleanup");
        Log.Debug("[RoomEntry] Visit exit does not change local Player control state.");
        if (isInOtherRoom) World.GetSingleton<RoomManager>()?.ClearCurrentVisitedRoom();
        if (!string.IsNullOrEmpty(currentVisitedPetName)) World.GetSingleton<AndroidRoomBridge>()?.SendVisitLeave(currentVisitedPetName);
        currentVisitedPetName = null;
        isInOtherRoom = false;
    }

    /// <summary>Starts <see cref="MutualGreetingRoutine"/> on this component.</summary>
    public void PlayMutualGreeting() => StartCoroutine(MutualGreetingRoutine());

    /// <summary>After <see cref="GreetingDelay"/>, each pet turns to the other and greets; nothing when either has gone or been hidden meanwhile.</summary>
    public IEnumerator MutualGreetingRoutine()
    {
        yield return new WaitForSeconds(GreetingDelay);
        var mine = LocalPet;
        var guest = GetOtherPlayer();
        // A hidden pet can run no greeting: starting one on it would fail half-way, after the other pet had turned.
        if (mine is not { ActiveInHierarchy: true } || guest is not { ActiveInHierarchy: true }) yield break;
        mine.GetComponent<PlayerAnimation>()?.PlayGreeting(guest.Transform.Position);
        guest.GetComponent<PlayerAnimation>()?.PlayGreeting(mine.Transform.Position);
    }

    /// <summary>A spot near the spawn point (moved onto the mesh when one is near) with no furniture or pet close by; the base when none is free.</summary>
    public Vector3 GetSafeSpawnPosition()
    {
        var basePosition = spawnPoint is { IsDestroyed: false } point ? point.Position : Vector3.Zero;
        if (World.Navigation.SamplePosition(basePosition, out var hit, GuestSpawnSearch.NavMeshSnapRadius, NavMesh.AllAreas)) basePosition = hit.Position;
        IReadOnlyList<FurnitureInstance?> furniture = World.GetSingleton<RoomManager>() is { } room ? room.GeneratedFurnitureList : [];
        return GuestSpawnSearch.Find(basePosition, GuestSpawnSearch.RandomOffset, candidate =>
        {
            foreach (var collider in World.Physics.OverlapSphere(candidate, safeDistanceFromFurniture, LayerMask.Everything, QueryTriggerInteraction.Collide))
                if (GuestSpawnSearch.Occupies(collider, furniture)) return true;
            return false;
        });
    }

    private void EnsureOtherPlayer(ListUI.PetData petData)
    {
        if (otherPlayerPrefab is null) return;
        var spawn = GetSafeSpawnPosition();
        otherPlayer = GetOrCreateGuestPlayer(spawn, Quaternion.Identity);
        if (otherPlayer is not { } guest) return;
        ConfigureOtherPlayerInstance(guest, spawn, Quaternion.Identity);
        if (guest.GetComponent<Player>() is { } player)
        {
            player.SetPetInfo(petData.petName, petData.level);
            player.SetOwnership(false);
            player.SetPlayerType(Player.PlayerType.Guest);
            player.SetOnlineStatus(petData.isOnline);
        }
        FreezeOwnBehaviour(guest);
        ReapplyGuestOverlay(guest);
    }
}
