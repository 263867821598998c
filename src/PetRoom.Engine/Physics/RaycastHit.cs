using System.Numerics;

namespace PetRoom.Engine;

/// <summary>Where a ray met a collider. A default value (no hit) has no collider.</summary>
public readonly struct RaycastHit
{
    internal RaycastHit(Collider collider, Vector3 point, Vector3 normal, float distance)
    {
        Collider = collider;
        Point = point;
        Normal = normal;
        Distance = distance;
    }

    public Collider? Collider { get; }

    /// <summary>World point on the surface.</summary>
    public Vector3 Point { get; }

    /// <summary>World unit normal of the surface at <see cref="Point"/>, pointing out of the shape.</summary>
    public Vector3 Normal { get; }

    /// <summary>Distance from the ray origin to <see cref="Point"/>.</summary>
    public float Distance { get; }

    public Transform? Transform => Collider?.Transform;

    public override string ToString() => Collider is null ? "No hit" : $"{Collider.Name} at {Point}, normal {Normal}, distance {Distance}";
}
