using System.Numerics;
using PetRoom.Engine;

namespace PetRoom.View;

// The search for the nearest safe spot for the local pet (PetSafeSpotSearch), with this room's safety tests.
public sealed partial class RoomManager
{
    private readonly List<Bounds> groundBoundsScratch = [];
    private Func<Vector3, bool>? _isPlayerPositionSafe;

    /// <summary>
    /// The pet's position when it is safe, else the nearest safe ring candidate, else the nearest safe mesh
    /// triangle centre; with none, the pet's own position. Found spots stand on the floor top.
    /// </summary>
    public Vector3 FindValidPlayerPosition()
    {
        var pet = GetPlayerObject();
        if (playerColliders.Count == 0 || !EngineObject.IsAlive(playerColliders[0]))
        {
            Log.Warning("[RoomManager] No player colliders; keeping the current player position");
            return pet is not null ? pet.Transform.Position : playerOriginalPosition;
        }
        // Nothing moves during the search: the furniture's colliders are read once, not for each candidate.
        _searchPieceBoxes.Capture(generatedFurnitureList);
        _searchPieces = _searchPieceBoxes;
        try
        {
            return FindValidPlayerPosition(pet, playerColliders[0]);
        }
        finally
        {
            _searchPieces = null;
            _searchPieceBoxes.Clear();
        }
    }

    private Vector3 FindValidPlayerPosition(GameObject? pet, Collider collider)
    {
        var bounds = collider.Bounds;
        var origin = pet is not null ? pet.Transform.Position : collider.Transform.Position;
        if (IsPlayerPositionSafe(origin)) return OnFloorTop(origin, bounds);

        // The floor is read once too, not for each of the hundreds of candidates.
        GatherGroundBounds(groundBoundsScratch);
        _isPlayerPositionSafe ??= IsPlayerPositionSafe;
        if (PetSafeSpotSearch.TryFindOnRings(origin, bounds, playerSafeDistance, groundBoundsScratch, _isPlayerPositionSafe, out var candidate, out var ring))
        {
            Log.Info($"[RoomManager] Found safe player position: {FormatVector(candidate)} (distance={Vector3.Distance(origin, candidate):F2}m, ring={ring})");
            return OnFloorTop(candidate, bounds);
        }

        if (TryFindNearestSafePositionOnNavMesh(origin, collider, out var meshPosition))
        {
            Log.Warning($"[RoomManager] No nearby safe player position found. Use nearest safe NavMesh area: {FormatVector(meshPosition)}");
            return meshPosition;
        }
        Log.Error($"[RoomManager] No safe player position found around {FormatVector(origin)}. Room layout may block all nearby NavMesh.");
        return origin;
    }

    /// <summary>
    /// The navigation-mesh triangle centre nearest to <paramref name="origin"/> that is clear of furniture, on a
    /// stable mesh and has enough exits; else the nearest clear and stable one. False when neither exists.
    /// </summary>
    public bool TryFindNearestSafePositionOnNavMesh(Vector3 origin, Collider playerCollider, out Vector3 safePosition)
    {
        ArgumentNullException.ThrowIfNull(playerCollider);
        var triangulation = World.Navigation.CalculateTriangulation();
        var found = PetSafeSpotSearch.TryFindOnMesh(origin, triangulation.Vertices, triangulation.Indices,
            spot => !IsPlayerOverlappingAtPosition(spot) && HasStableNavMeshAtPosition(spot), HasLocalNavMeshBreathingRoom,
            out var spot, out var limitedExits);
        if (!found)
        {
            safePosition = origin;
            return false;
        }
        if (limitedExits) Log.Warning($"[RoomManager] Use non-overlapping NavMesh fallback with limited local exits: {FormatVector(spot)}");
        safePosition = OnFloorTop(spot, playerCollider.Bounds);
        return true;
    }

    /// <summary>Keeps a pet of <paramref name="playerSize"/> at <paramref name="position"/> inside every "Ground" collider in turn, on x and z.</summary>
    public Vector3 ClampPlayerToGround(Vector3 position, Vector3 playerSize)
    {
        GatherGroundBounds(groundBoundsScratch);
        return FloorGeometry.ClampInsideEach(position, playerSize, groundBoundsScratch);
    }

    // The bounds of the first collider of every object tagged "Ground", in the order they are found.
    private void GatherGroundBounds(List<Bounds> into)
    {
        into.Clear();
        foreach (var ground in World.FindGameObjectsWithTag(RoomTags.Ground))
            if (ground.GetComponent<Collider>() is { } collider) into.Add(collider.Bounds);
    }

    // A found spot: its x and z with the pet's collider resting on the floor top.
    private Vector3 OnFloorTop(Vector3 spot, Bounds playerBounds) => new(spot.X, GetGroundTopY() + playerBounds.Extents.Y, spot.Z);
}
