using System.Numerics;
using PetRoom.Engine;

namespace PetRoom.View;

/// <summary>
/// Picks a random spot for a wandering pet: a few draws around it, each kept only when it is on the navigation mesh,
/// far enough from the pet, clear of other pets, away from the mesh's edge, reachable by a path of some length, and
/// free of colliders that would keep the pet away.
/// </summary>
public static class WanderTargetSearch
{
    public const int MaxAttempts = 6;
    public const float SampleDistance = 0.75f;
    public const float MinDistance = 0.45f;
    public const float ObstaclePadding = 0.12f;
    public const float MinNavMeshEdgeDistance = 0.18f;

    // Clearance from other pets beyond the agent's radius: the other pet's own radius and a little room.
    private const float OtherPetRadius = 0.4f;
    private const float OtherPetMargin = 0.2f;

    /// <summary>Flat distance a target keeps from every other pet.</summary>
    public static float KeepClearDistance(float agentRadius) => agentRadius + OtherPetRadius + OtherPetMargin;

    /// <summary>Radius of the sphere (0.12 m above the target) that must hold no blocking collider.</summary>
    public static float ClearanceRadius(float agentRadius) => MathF.Max(agentRadius + ObstaclePadding, ObstaclePadding);

    /// <summary>Closest a target may lie to the mesh's edge.</summary>
    public static float MinEdgeDistance(float agentRadius) => MathF.Max(MinNavMeshEdgeDistance, ClearanceRadius(agentRadius) * 0.5f);

    /// <summary>Sum of the corner-to-corner distances.</summary>
    public static float PathLength(ReadOnlySpan<Vector3> corners)
    {
        var length = 0f;
        for (var i = 1; i < corners.Length; i++) length += Vector3.Distance(corners[i - 1], corners[i]);
        return length;
    }

    /// <summary>
    /// Up to <see cref="MaxAttempts"/> draws of <paramref name="insideUnitCircle"/> scaled by <paramref name="moveRadius"/>
    /// around <paramref name="pet"/>; the first draw that passes every test is the target.
    /// </summary>
    public static bool TryFind(IWanderQueries queries, Vector3 pet, float agentRadius, float moveRadius,
        IReadOnlyList<Vector3> otherPets, Func<Vector2> insideUnitCircle, out Vector3 target)
    {
        ArgumentNullException.ThrowIfNull(queries);
        ArgumentNullException.ThrowIfNull(otherPets);
        ArgumentNullException.ThrowIfNull(insideUnitCircle);
        var keepClear = KeepClearDistance(agentRadius);
        var clearance = ClearanceRadius(agentRadius);
        var minEdge = MinEdgeDistance(agentRadius);
        for (var attempt = 0; attempt < MaxAttempts; attempt++)
        {
            var offset = insideUnitCircle() * moveRadius;
            if (offset.Length() < MinDistance) continue;
            if (!queries.TrySample(new Vector3(pet.X + offset.X, pet.Y, pet.Z + offset.Y), SampleDistance, out var point)) continue;
            if (Vector3.Distance(point, pet) < MinDistance) continue;
            if (NearAnyPet(point, otherPets, keepClear)) continue;
            if (queries.TryGetEdgeDistance(point, out var edge) && edge < minEdge) continue;
            if (!queries.TryGetCompletePath(point, out var corners) || PathLength(corners) < MinDistance) continue;
            if (queries.IsBlocked(point + new Vector3(0f, ObstaclePadding, 0f), clearance)) continue;
            target = point;
            return true;
        }
        target = pet;
        return false;
    }

    private static bool NearAnyPet(Vector3 point, IReadOnlyList<Vector3> pets, float distance)
    {
        foreach (var other in pets)
            if ((point - other).Flat().Length() < distance) return true;
        return false;
    }
}
