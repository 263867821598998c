using System.Numerics;

namespace PetRoom.Engine;

/// <summary>A copy of the current navigation mesh: triangles at their surface heights.</summary>
public sealed class NavMeshTriangulation
{
    public NavMeshTriangulation(Vector3[] vertices, int[] indices, int[] areas)
    {
        Vertices = vertices;
        Indices = indices;
        Areas = areas;
    }

    public Vector3[] Vertices { get; }

    /// <summary>Three vertex indices per triangle, counter-clockwise seen from above.</summary>
    public int[] Indices { get; }

    /// <summary>Area of each triangle; always 0, the walkable area.</summary>
    public int[] Areas { get; }
}
