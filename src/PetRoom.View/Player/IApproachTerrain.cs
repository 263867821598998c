using System.Numerics;

namespace PetRoom.View;

/// <summary>What the approach-spot search asks of the walkable floor: a nearby floor point and a path to it.</summary>
public interface IApproachTerrain
{
    /// <summary>The floor point within <paramref name="maxDistance"/> of <paramref name="point"/>.</summary>
    bool TrySample(Vector3 point, float maxDistance, out Vector3 onFloor);

    /// <summary>The length of a complete path from the pet to <paramref name="target"/>.</summary>
    bool TryPathLength(Vector3 target, out float length);
}
