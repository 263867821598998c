using System.Numerics;

namespace PetRoom.Engine;

/// <summary>Queries on the navigation mesh of the world current on this thread (<see cref="NavigationWorld"/>).</summary>
public static class NavMesh
{
    /// <summary>Every area: the mesh has one, 0 ("Walkable"), so any mask with bit 0 set accepts it.</summary>
    public const int AllAreas = -1;

    /// <summary>The nearest mesh point within <paramref name="maxDistance"/> (3D) of <paramref name="sourcePosition"/>.</summary>
    public static bool SamplePosition(Vector3 sourcePosition, out NavMeshHit hit, float maxDistance, int areaMask)
        => Current.SamplePosition(sourcePosition, out hit, maxDistance, areaMask);

    /// <summary>
    /// Fills <paramref name="path"/> from <paramref name="sourcePosition"/> to <paramref name="targetPosition"/>.
    /// False (status invalid) when the start is not near the mesh; an unreachable target gives a partial path.
    /// </summary>
    public static bool CalculatePath(Vector3 sourcePosition, Vector3 targetPosition, int areaMask, NavMeshPath path)
        => Current.CalculatePath(sourcePosition, targetPosition, areaMask, path);

    /// <summary>The nearest point on the mesh boundary to the source (snapped onto the mesh first).</summary>
    public static bool FindClosestEdge(Vector3 sourcePosition, out NavMeshHit hit, int areaMask)
        => Current.FindClosestEdge(sourcePosition, out hit, areaMask);

    /// <summary>Walks the mesh in a straight line; true, with the exit point, when the line leaves it before the target.</summary>
    public static bool Raycast(Vector3 sourcePosition, Vector3 targetPosition, out NavMeshHit hit, int areaMask)
        => Current.Raycast(sourcePosition, targetPosition, out hit, areaMask);

    public static NavMeshTriangulation CalculateTriangulation() => Current.CalculateTriangulation();

    /// <summary>Applies pending obstacle and surface changes now instead of in this frame's navigation step.</summary>
    public static void UpdateNow() => Current.UpdateNow();

    /// <summary>Area index of a named area: 0 for "Walkable", otherwise -1.</summary>
    public static int GetAreaFromName(string areaName) => areaName == "Walkable" ? 0 : -1;

    private static NavigationWorld Current
        => World.Current?.Navigation ?? throw new InvalidOperationException("No world is current on this thread.");
}
