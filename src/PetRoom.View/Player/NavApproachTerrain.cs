using System.Numerics;
using PetRoom.Engine;

namespace PetRoom.View;

/// <summary>The walkable floor of a world as the approach-spot search sees it, with paths starting at one point.</summary>
public sealed class NavApproachTerrain(NavigationWorld navigation, Vector3 from) : IApproachTerrain
{
    private readonly NavMeshPath path = new();

    public bool TrySample(Vector3 point, float maxDistance, out Vector3 onFloor)
    {
        var found = navigation.SamplePosition(point, out var hit, maxDistance, NavMesh.AllAreas);
        onFloor = hit.Position;
        return found;
    }

    public bool TryPathLength(Vector3 target, out float length)
    {
        length = 0f;
        if (!navigation.CalculatePath(from, target, NavMesh.AllAreas, path) || path.Status != NavMeshPathStatus.PathComplete) return false;
        length = PathLength(path);
        return true;
    }

    /// <summary>The sum of the corner-to-corner distances of <paramref name="path"/>.</summary>
    public static float PathLength(NavMeshPath path)
    {
        ArgumentNullException.ThrowIfNull(path);
        var corners = path.Corners;
        var length = 0f;
        for (var i = 1; i < corners.Length; i++) length += Vector3.Distance(corners[i - 1], corners[i]);
        return length;
    }
}
