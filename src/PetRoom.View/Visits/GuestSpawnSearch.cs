using System.Numerics;
using PetRoom.Engine;

namespace PetRoom.View;

/// <summary>
/// A free spot for a guest pet near a base position: up to <see cref="MaxTries"/> random spots within
/// ±<see cref="Spread"/> m in x and z, the first one with no furniture or pet collider within the safe distance;
/// the base itself when every try is occupied. Floor, rugs and triggers never count as occupying.
/// </summary>
public static class GuestSpawnSearch
{
    public const int MaxTries = 10;
    public const float Spread = 2f;

    /// <summary>m; the base moves to the nearest mesh point within this radius of the spawn point.</summary>
    public const float NavMeshSnapRadius = 5f;

    /// <summary>
    /// The answer for <paramref name="basePosition"/>; <paramref name="randomOffset"/> gives each try's (x, z) offset
    /// and <paramref name="isOccupied"/> tests a candidate.
    /// </summary>
    public static Vector3 Find(Vector3 basePosition, Func<Vector2> randomOffset, Func<Vector3, bool> isOccupied)
    {
        ArgumentNullException.ThrowIfNull(randomOffset);
        ArgumentNullException.ThrowIfNull(isOccupied);
        for (var i = 0; i < MaxTries; i++)
        {
            var offset = randomOffset();
            var candidate = basePosition + new Vector3(offset.X, 0f, offset.Y);
            if (!isOccupied(candidate)) return candidate;
        }
        return basePosition;
    }

    /// <summary>A collider near a candidate keeps the guest away: a solid one tagged "Furniture", "Player" or "GuestPlayer" that is not a rug.</summary>
    public static bool Occupies(Collider collider, IReadOnlyList<FurnitureInstance?> furniture)
    {
        ArgumentNullException.ThrowIfNull(collider);
        ArgumentNullException.ThrowIfNull(furniture);
        if (collider.IsTrigger || collider.CompareTag(RoomTags.Ground)) return false;
        if (WanderFurniture.IsWalkableRug(collider, WanderFurniture.InstanceOf(furniture, collider))) return false;
        return collider.CompareTag(RoomTags.Furniture) || collider.CompareTag(RoomTags.Player) || collider.CompareTag(RoomTags.GuestPlayer);
    }

    /// <summary>A uniform (x, z) offset in [−<see cref="Spread"/>, <see cref="Spread"/>]².</summary>
    public static Vector2 RandomOffset() => new(RandomX.Range(-Spread, Spread), RandomX.Range(-Spread, Spread));
}
