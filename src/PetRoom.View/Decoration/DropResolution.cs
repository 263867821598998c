using System.Numerics;

namespace PetRoom.View;

/// <summary>
/// Where a dropped floor piece settles: the nearest free spot when one is found, else back to its last free
/// position when the spot is blocked, else where it was let go.
/// </summary>
public static class DropResolution
{
    public static Vector3 Resolve(Vector3 candidate, Vector3 lastValid, Vector3? nearestFree, bool candidateBlocked)
    {
        if (nearestFree is { } free) return free;
        return candidateBlocked ? lastValid : candidate;
    }
}
