using System.Numerics;
using PetRoom.Engine;

namespace PetRoom.View;

// Whether a spot is safe for the local pet: its collider, widened by a margin, touches no floor furniture; the
// navigation mesh lies right under it; and the pet can walk off in enough directions without long detours.
public sealed partial class RoomManager
{
    private const float PlayerNavMeshSnapRadius = 1f;
    private const float PlayerMaxSnapDistance = 0.35f;
    private const float MinPathProbeDistance = 0.6f;
    private const float MinPathDetourLimit = 1.1f;

    /// <summary>The local pet's colliders (itself and below, active ones); only the first is used for sizes and overlaps.</summary>
    public List<Collider> playerColliders = [];

    /// <summary>Where the pet stood when it was found.</summary>
    public Vector3 playerOriginalPosition;

    /// <summary>Metres added on each horizontal side of the pet's collider for the furniture test, and to the ring spacing.</summary>
    public float playerSafeDistance = 0.8f;

    /// <summary>How far the exit test probes (at least 0.6 m is used).</summary>
    public float playerPathProbeDistance = 1.2f;

    /// <summary>Allowed ratio of walking path to straight distance for an exit (at least 1.1 is used).</summary>
    public float playerPathDetourLimit = 1.6f;

    /// <summary>Exits a safe spot needs (at least 1 is used).</summary>
    public int playerMinReachableProbeCount = 3;

    // While a safe-spot search runs, the furniture's collider boxes, read once for all its candidates; null otherwise.
    private PieceColliderSnapshot? _searchPieces;
    private readonly PieceColliderSnapshot _searchPieceBoxes = new();

    // Reused by the exit test, which runs up to eight path queries per candidate.
    private readonly NavMeshPath _exitPath = new();
    private Vector3[] _exitCorners = new Vector3[16];
    private PetExitProbe.SampleMesh? _sampleMesh;
    private PetExitProbe.CompletePathLength? _completePathLength;

    /// <summary>Not overlapping furniture, on a stable mesh and with enough exits, tested in that order.</summary>
    public bool IsPlayerPositionSafe(Vector3 worldPosition)
        => !IsPlayerOverlappingAtPosition(worldPosition)
            && HasStableNavMeshAtPosition(worldPosition)
            && HasLocalNavMeshBreathingRoom(worldPosition);

    /// <summary>
    /// Whether the pet's first collider, moved so the pet stands at <paramref name="worldPosition"/> and widened by
    /// <see cref="playerSafeDistance"/> on x and z, touches a floor piece; wall pieces and rugs never count.
    /// </summary>
    public bool IsPlayerOverlappingAtPosition(Vector3 worldPosition)
    {
        if (playerColliders.Count == 0 || generatedFurnitureList.Count == 0) return false;
        var collider = playerColliders[0];
        if (!EngineObject.IsAlive(collider)) return false;
        var petPosition = EngineObject.IsAlive(playerObject) ? playerObject!.Transform.Position : collider.Transform.Position;
        var test = PetSafeSpotSearch.ClearanceBox(collider.Bounds, petPosition, worldPosition, playerSafeDistance);

        var hit = _searchPieces is { } pieces ? pieces.PieceTouching(test) : FloorBlockers.PieceTouching(generatedFurnitureList, test);
        if (hit is null) return false;
        if (Log.IsEnabled(LogLevel.Debug)) Log.Debug($"[RoomManager] Player overlaps furniture at {FormatVector(worldPosition)}: {hit.Name}");
        return true;
    }

    /// <summary>Whether the nearest mesh point within 1 m lies no more than 0.35 m sideways of <paramref name="worldPosition"/>.</summary>
    public bool HasStableNavMeshAtPosition(Vector3 worldPosition)
    {
        if (!World.Navigation.SamplePosition(worldPosition, out var hit, PlayerNavMeshSnapRadius, NavMesh.AllAreas)) return false;
        var delta = FloorGeometry.HorizontalDistance(worldPosition, hit.Position);
        if (delta <= PlayerMaxSnapDistance) return true;
        Log.Warning($"[RoomManager] Reject player position. NavMesh snap delta is too large: {delta:F2}m, pos={FormatVector(worldPosition)}, nav={FormatVector(hit.Position)}");
        return false;
    }

    /// <summary>
    /// Whether enough of eight probe directions lead to mesh a probe distance away along a path that is not much
    /// longer than the straight line, so the pet is not left in a dead end or a pocket.
    /// </summary>
    public bool HasLocalNavMeshBreathingRoom(Vector3 worldPosition)
    {
        if (!World.Navigation.SamplePosition(worldPosition, out var start, PlayerNavMeshSnapRadius, NavMesh.AllAreas)) return false;
        var probe = MathF.Max(playerPathProbeDistance, MinPathProbeDistance);
        var ratio = MathF.Max(playerPathDetourLimit, MinPathDetourLimit);
        _sampleMesh ??= SampleMesh;
        _completePathLength ??= CompletePathLength;
        var exits = PetExitProbe.CountExits(start.Position, probe, ratio, _sampleMesh, _completePathLength);
        if (exits >= Math.Max(playerMinReachableProbeCount, 1)) return true;
        Log.Warning($"[RoomManager] Reject player position. Not enough local NavMesh exits: {exits}, pos={FormatVector(worldPosition)}");
        return false;
    }

    private bool SampleMesh(Vector3 position, float radius, out Vector3 onMesh)
    {
        var found = World.Navigation.SamplePosition(position, out var hit, radius, NavMesh.AllAreas);
        onMesh = hit.Position;
        return found;
    }

    // The reused path and corner buffer keep the up to eight queries per candidate from allocating.
    private bool CompletePathLength(Vector3 from, Vector3 to, out float length)
    {
        length = 0f;
        if (!World.Navigation.CalculatePath(from, to, NavMesh.AllAreas, _exitPath) || _exitPath.Status != NavMeshPathStatus.PathComplete) return false;
        var count = _exitPath.CornerCount;
        if (count < 2) return true;
        if (_exitCorners.Length < count) _exitCorners = new Vector3[Math.Max(count, _exitCorners.Length * 2)];
        _exitPath.GetCornersNonAlloc(_exitCorners);
        length = PetExitProbe.PathLength(_exitCorners.AsSpan(0, count));
        return true;
    }
}
