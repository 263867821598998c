using System.Numerics;

namespace PetRoom.View;

/// <summary>
/// Whether a pet can walk off a spot: from its mesh point, eight probes a fixed distance away must, often enough,
/// reach the mesh along a path not much longer than the straight line, so the pet is not left in a dead end.
/// The navigation queries are the caller's.
/// </summary>
public static class PetExitProbe
{
    /// <summary>Radius within which a probe's end must find the mesh.</summary>
    public const float ProbeSnapRadius = 0.45f;

    /// <summary>Metres a path may exceed the allowed ratio by.</summary>
    public const float DetourAllowance = 0.25f;

    /// <summary>Straight distances this short always count as exits.</summary>
    public const float MinStraightDistance = 0.01f;

    private const float Diagonal = 0.7071f;

    /// <summary>The nearest mesh point within a radius.</summary>
    public delegate bool SampleMesh(Vector3 position, float radius, out Vector3 onMesh);

    /// <summary>The length of a complete walking path, false when there is none.</summary>
    public delegate bool CompletePathLength(Vector3 from, Vector3 to, out float length);

    // Straight directions first, then the diagonals.
    private static readonly Vector3[] Directions =
    [
        new(0, 0, 1), new(0, 0, -1), new(-1, 0, 0), new(1, 0, 0),
        new(Diagonal, 0, Diagonal), new(-Diagonal, 0, Diagonal),
        new(Diagonal, 0, -Diagonal), new(-Diagonal, 0, -Diagonal),
    ];

    /// <summary>How many of the eight probes from <paramref name="start"/> are exits.</summary>
    public static int CountExits(Vector3 start, float probeDistance, float detourRatio, SampleMesh sample, CompletePathLength path)
    {
        ArgumentNullException.ThrowIfNull(sample);
        ArgumentNullException.ThrowIfNull(path);
        var exits = 0;
        foreach (var direction in Directions)
        {
            if (!sample(start + (probeDistance * direction), ProbeSnapRadius, out var end)) continue;
            if (!path(start, end, out var length)) continue;
            var straight = Vector3.Distance(start, end);
            if (straight <= MinStraightDistance || length <= (detourRatio * straight) + DetourAllowance) exits++;
        }
        return exits;
    }

    /// <summary>Sum of the distances between consecutive corners; 0 for fewer than two.</summary>
    public static float PathLength(ReadOnlySpan<Vector3> corners)
    {
        var length = 0f;
        for (var i = 1; i < corners.Length; i++) length += Vector3.Distance(corners[i - 1], corners[i]);
        return length;
    }
}
