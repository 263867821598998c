using System.Numerics;
using PetRoom.Engine;

namespace PetRoom.View;

// Finding the local pet, putting it back on safe ground after the furniture changed, and handing the pets
// back to their locomotion after a navigation update.
public sealed partial class RoomManager
{
    /// <summary>Finds the pet (tag "Player"), gathers its colliders and remembers where it stands.</summary>
    public void InitializePlayer()
    {
        var pet = World.FindWithTag(RoomTags.Player);
        if (pet is null)
        {
            Log.Warning("[RoomManager] No Player object found (tag \"Player\")");
            return;
        }
        playerObject = pet;
        GatherPlayerColliders(pet);
        playerOriginalPosition = pet.Transform.Position;
        Log.Debug($"[RoomManager] Player initialized: {pet.Name}, colliders={playerColliders.Count}, position={FormatVector(playerOriginalPosition)}");
        UpdatePlayerForDecorationMode();
    }

    /// <summary>The local pet: the known one while it lives, else the object tagged "Player".</summary>
    public GameObject? GetPlayerObject()
    {
        if (!EngineObject.IsAlive(playerObject)) playerObject = World.FindWithTag(RoomTags.Player);
        return playerObject;
    }

    public Vector3 GetPlayerOriginalPosition() => playerOriginalPosition;

    /// <summary>
    /// After a rebuild: leaves the pet where it is when that is safe, else moves it to the nearest safe spot, then
    /// stands it on the floor and resets it on the mesh, stopped.
    /// </summary>
    public void CheckAndAdjustPlayerPositionAfterFurnitureGenerated()
    {
        if (!ShouldHandleLocalPlayerForFurnitureRefresh(false))
        {
            Log.Info("[RoomManager] Skip local Player position adjustment while visiting another room.");
            return;
        }
#pragma warning disable CA1031 // the rebuild that called this must still complete and answer the host
        try
        {
            AdjustPlayerPositionAfterFurnitureGenerated();
        }
        catch (Exception ex)
        {
            Log.Error($"[RoomManager] Player position adjustment failed: {ex.Message}");
        }
#pragma warning restore CA1031
    }

    /// <summary>Moves the pet to <see cref="FindValidPlayerPosition"/> on request.</summary>
    public void MovePlayerToValidPosition()
    {
        if (!ShouldHandleLocalPlayerForFurnitureRefresh(false))
        {
            Log.Info("[RoomManager] Skip MovePlayerToValidPosition while visiting another room.");
            return;
        }
        var pet = GetPlayerObject();
        if (pet is null)
        {
            Log.Warning("[RoomManager] No Player object; MovePlayerToValidPosition skipped");
            return;
        }
        pet.Transform.Position = FindValidPlayerPosition();
        SyncPlayerNavMeshAgent(true);
        Log.Info($"[RoomManager] Player moved to valid position: {FormatVector(pet.Transform.Position)}");
    }

    /// <summary>Hands the pet's locomotion its new place: a reset that keeps it stopped, or a plain sync onto the mesh.</summary>
    public void SyncPlayerNavMeshAgent(bool resetMovementState)
    {
        if (GetPlayerObject()?.GetComponent<PlayerMove>() is not { } move) return;
        if (resetMovementState) move.ResetMovementStateOnNavMesh(true);
        else move.SyncNavMeshPosition();
    }

    /// <summary>After a navigation update, snaps every idle pet's locomotion back onto the changed mesh.</summary>
    public void SyncAllPlayersNavMeshPosition()
    {
#pragma warning disable CA1031 // a navigation update that a rebuild waits for must still finish
        try
        {
            // A pet hidden by decoration is reset by the exit step itself.
            if (ShouldHandleLocalPlayerForFurnitureRefresh(false) && !IsPlayerMovementBlocked && GetPlayerObject() is { } pet)
                SyncIdlePetOnNavMesh(pet);
            if (!IsPlayerMovementBlocked && CurrentVisitedRoom?.GetOtherPlayer() is { } guest) SyncIdlePetOnNavMesh(guest);
        }
        catch (Exception ex)
        {
            Log.Error($"[RoomManager] Player NavMesh sync failed: {ex.Message}");
        }
#pragma warning restore CA1031
    }

    /// <summary>Switches on every gathered collider of the pet (hiding it may have left them off).</summary>
    public void EnablePlayerColliders()
    {
        foreach (var collider in playerColliders)
            if (EngineObject.IsAlive(collider)) collider.Enabled = true;
    }

    private void AdjustPlayerPositionAfterFurnitureGenerated()
    {
        var pet = EngineObject.IsAlive(playerObject) ? playerObject : null;
        if (pet is null)
        {
            InitializePlayer();
            pet = EngineObject.IsAlive(playerObject) ? playerObject : null;
        }
        if (pet is null)
        {
            Log.Warning("[RoomManager] No Player object; position adjustment after furniture update skipped");
            return;
        }
        if (playerColliders.Count == 0 || !EngineObject.IsAlive(playerColliders[0])) GatherPlayerColliders(pet);
        EnablePlayerColliders();

        var position = pet.Transform.Position;
        World.Physics.SyncTransforms();
        Log.Debug($"[RoomManager] Checking Player position after furniture update: {FormatVector(position)}, furniture={generatedFurnitureList.Count}");
        if (IsPlayerPositionSafe(position))
        {
            Log.Debug($"[RoomManager] Player position is safe: {FormatVector(position)}");
        }
        else
        {
            Log.Warning($"[RoomManager] Player position is not safe after furniture update: {FormatVector(position)}. Searching...");
            var found = FindValidPlayerPosition();
            if (!IsPlayerPositionSafe(found)) Log.Error($"[RoomManager] Safe position search failed. Keeping best candidate: {FormatVector(found)}");
            pet.Transform.Position = found;
            World.Physics.SyncTransforms();
        }

        var y = GetGroundTopY();
        if (playerColliders.Count > 0 && EngineObject.IsAlive(playerColliders[0]))
        {
            var ground = y;
            var halfHeight = pet.GetComponent<NavMeshAgent>() is { } agent ? agent.Height * 0.5f : playerColliders[0].Bounds.Extents.Y;
            y += halfHeight;
            Log.Debug($"[RoomManager] Player ground height: ground={ground:F3}, halfHeight={halfHeight:F3}, y={y:F3}");
        }
        var current = pet.Transform.Position;
        pet.Transform.Position = new Vector3(current.X, y, current.Z);
        World.Physics.SyncTransforms();
        SyncPlayerNavMeshAgent(true);
        Log.Debug($"[RoomManager] Player position adjusted to ground: {FormatVector(pet.Transform.Position)}");
    }

    private void GatherPlayerColliders(GameObject pet)
    {
        playerColliders.Clear();
        playerColliders.AddRange(pet.GetComponentsInChildren<Collider>());
    }

    private static void SyncIdlePetOnNavMesh(GameObject pet)
    {
        if (pet.GetComponent<PlayerMove>() is { IsActiveAndEnabled: true } move && !move.IsMoving()) move.SyncNavMeshPosition();
    }
}
