using System.Numerics;
using PetRoom.Engine;

namespace PetRoom.View;

// The search for the nearest safe spot for the local pet: rings around it first, then the centres of the
// navigation mesh's triangles, nearest first.
public sealed partial class RoomManager
{
    private const float PlayerSearchRadius = 10f;
    private const float MinPlayerRingSpacing = 0.3f;

    private readonly List<Bounds> groundBoundsScratch = [];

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
        var collider = playerColliders[0];
        var bounds = collider.Bounds;
        var origin = pet is not null ? pet.Transform.Position : collider.Transform.Position;
        if (IsPlayerPositionSafe(origin)) return OnFloorTop(origin, bounds);

        var spacing = MathF.Max(MathF.Max(bounds.Extents.X, bounds.Extents.Z) + playerSafeDistance, MinPlayerRingSpacing);
        var rings = (int)MathF.Ceiling(PlayerSearchRadius / spacing);
        var size = bounds.Size;
        // Nothing moves during the search: the floor is read once, not for each of the hundreds of candidates.
        GatherGroundBounds(groundBoundsScratch);
        for (var ring = 1; ring <= rings; ring++)
        {
            var samples = 8 * ring;
            var radius = spacing * ring;
            for (var j = 0; j < samples; j++)
            {
                var angle = j * 2f * MathF.PI / samples;
                var candidate = new Vector3(origin.X + (radius * MathF.Cos(angle)), origin.Y, origin.Z + (radius * MathF.Sin(angle)));
                candidate = ClampToGroundBounds(candidate, size, groundBoundsScratch);
                if (!IsPlayerPositionSafe(candidate)) continue;
                Log.Info($"[RoomManager] Found safe player position: {FormatVector(candidate)} (distance={Vector3.Distance(origin, candidate):F2}m, ring={ring})");
                return OnFloorTop(candidate, bounds);
            }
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
        safePosition = origin;
        var triangulation = World.Navigation.CalculateTriangulation();
        var vertices = triangulation.Vertices;
        var indices = triangulation.Indices;
        if (vertices.Length == 0 || indices.Length < 3) return false;

        var count = indices.Length / 3;
        var candidates = new Vector3[count];
        var distances = new float[count];
        var n = 0;
        for (var t = 0; t < count; t++)
        {
            int a = indices[3 * t], b = indices[(3 * t) + 1], c = indices[(3 * t) + 2];
            // A malformed triangle is skipped rather than failing the whole search.
            if ((uint)a >= (uint)vertices.Length || (uint)b >= (uint)vertices.Length || (uint)c >= (uint)vertices.Length) continue;
            var centre = new Vector3((vertices[a].X + vertices[b].X + vertices[c].X) / 3f, origin.Y, (vertices[a].Z + vertices[b].Z + vertices[c].Z) / 3f);
            candidates[n] = centre;
            distances[n] = Vector3.DistanceSquared(centre, origin);
            n++;
        }
        Array.Sort(distances, candidates, 0, n);

        var bounds = playerCollider.Bounds;
        Vector3? fallback = null;
        for (var i = 0; i < n; i++)
        {
            var candidate = candidates[i];
            if (IsPlayerOverlappingAtPosition(candidate) || !HasStableNavMeshAtPosition(candidate)) continue;
            fallback ??= candidate;
            if (!HasLocalNavMeshBreathingRoom(candidate)) continue;
            safePosition = OnFloorTop(candidate, bounds);
            return true;
        }
        if (fallback is not { } limited) return false;
        Log.Warning($"[RoomManager] Use non-overlapping NavMesh fallback with limited local exits: {FormatVector(limited)}");
        safePosition = OnFloorTop(limited, bounds);
        return true;
    }

    /// <summary>Keeps a pet of <paramref name="playerSize"/> at <paramref name="position"/> inside every "Ground" collider in turn, on x and z.</summary>
    public Vector3 ClampPlayerToGround(Vector3 position, Vector3 playerSize)
    {
        GatherGroundBounds(groundBoundsScratch);
        return ClampToGroundBounds(position, playerSize, groundBoundsScratch);
    }

    // The bounds of the first collider of every object tagged "Ground", in the order they are found.
    private void GatherGroundBounds(List<Bounds> into)
    {
        into.Clear();
        foreach (var ground in World.FindGameObjectsWithTag(Tags.Ground))
            if (ground.GetComponent<Collider>() is { } collider) into.Add(collider.Bounds);
    }

    private static Vector3 ClampToGroundBounds(Vector3 position, Vector3 playerSize, List<Bounds> grounds)
    {
        foreach (var b in grounds) position = ClampInside(position, playerSize, b);
        return position;
    }

    // A found spot: its x and z with the pet's collider resting on the floor top.
    private Vector3 OnFloorTop(Vector3 spot, Bounds playerBounds) => new(spot.X, GetGroundTopY() + playerBounds.Extents.Y, spot.Z);
}
