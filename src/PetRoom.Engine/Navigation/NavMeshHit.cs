using System.Numerics;

namespace PetRoom.Engine;

/// <summary>Result of a navigation-mesh query.</summary>
public struct NavMeshHit
{
    /// <summary>The point found on the mesh.</summary>
    public Vector3 Position { get; set; }

    /// <summary>Up for sampled points; for edges, the horizontal direction from the edge into the mesh.</summary>
    public Vector3 Normal { get; set; }

    /// <summary>Distance from the query point (snapped onto the mesh for edges and rays) to <see cref="Position"/>.</summary>
    public float Distance { get; set; }

    /// <summary>Area mask of the mesh at the point (bit 0: the walkable area).</summary>
    public int Mask { get; set; }

    /// <summary>Whether the query found something (for rays: whether the ray left the mesh).</summary>
    public bool Hit { get; set; }
}
