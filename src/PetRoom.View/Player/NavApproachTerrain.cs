using System.Numerics;
using PetRoom.Engine;

namespace PetRoom.View;

/// <summary>The walkable floor of a world as the approach-spot search sees it, with paths starting at one point.</summary>
public sealed class NavApproachTerrain(NavigationWorld navigation, Vector3 from) : IApproachTerrain
{
    private readonly NavMeshPath path = new();
    private Vector3[] corners = new Vector3[8];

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
        if (corners.Length < path.CornerCount) corners = new Vector3[path.CornerCount * 2];
        length = PathLength(corners.AsSpan(0, path.GetCornersNonAlloc(corners)));
        return true;
    }

    /// <summary>The sum of the corner-to-corner distances along <paramref name="corners"/>.</summary>
    public static float PathLength(ReadOnlySpan<Vector3> corners)
    {
        var length = 0f;
        for (var i = 1; i < corners.Length; i++) length += Vector3.Distance(corners[i - 1], corners[i]);
        return length;
    }
}
