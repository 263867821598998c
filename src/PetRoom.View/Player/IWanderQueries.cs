using System.Numerics;

namespace PetRoom.View;

/// <summary>What the wander target search asks of the room: the navigation mesh, the agent's paths and the colliders.</summary>
public interface IWanderQueries
{
    /// <summary>The nearest mesh point within <paramref name="maxDistance"/> of <paramref name="around"/>, any area.</summary>
    bool TrySample(Vector3 around, float maxDistance, out Vector3 point);

    /// <summary>Distance from <paramref name="point"/> to the nearest mesh edge, when the mesh reports one.</summary>
    bool TryGetEdgeDistance(Vector3 point, out float distance);

    /// <summary>The corners of the agent's complete path to <paramref name="target"/>; false when there is none.</summary>
    bool TryGetCompletePath(Vector3 target, out ReadOnlySpan<Vector3> corners);

    /// <summary>Whether a collider that keeps the pet away overlaps the sphere.</summary>
    bool IsBlocked(Vector3 center, float radius);
}
