using System.Numerics;
using PetRoom.Engine;

namespace PetRoom.View;

/// <summary>
/// The geometry of a picture on a wall: which colliders are walls, which way a wall runs, the plane a drag
/// moves in, and the face area the picture must stay on.
/// </summary>
public static class WallSlide
{
    public const float MinWallHeight = 1f;
    public const float MaxWallThickness = 0.5f;

    /// <summary>A wall is taller than 1 m and thinner than 0.5 m in x or in z.</summary>
    public static bool IsWall(Bounds bounds)
        => bounds.Size.Y > MinWallHeight && (bounds.Size.X < MaxWallThickness || bounds.Size.Z < MaxWallThickness);

    /// <summary>The wall runs along x when it is longer in x than in z.</summary>
    public static bool RunsAlongX(Bounds wall) => wall.Size.X > wall.Size.Z;

    /// <summary>The normal of the drag plane: across the wall's thickness.</summary>
    public static Vector3 DragPlaneNormal(Bounds wall) => wall.Size.Z >= wall.Size.X ? Vector3.UnitX : Vector3.UnitZ;

    /// <summary>The picture's new position from a hit on the drag plane: the coordinate across the wall is kept.</summary>
    public static Vector3 FromPlaneHit(Bounds wall, Vector3 current, Vector3 hit)
        => wall.Size.Z >= wall.Size.X ? new Vector3(current.X, hit.Y, hit.Z) : new Vector3(hit.X, hit.Y, current.Z);

    /// <summary>
    /// <paramref name="position"/> kept on the wall's face: the picture (of drawn bounds <paramref name="piece"/>) stays within
    /// the wall's height and length; the coordinate across the wall stays at <paramref name="current"/>.
    /// </summary>
    public static Vector3 Clamp(Bounds wall, Bounds piece, Vector3 current, Vector3 position)
    {
        var halfHeight = piece.Extents.Y;
        var y = ClampSoft(position.Y, wall.Min.Y + halfHeight, wall.Max.Y - halfHeight);
        if (RunsAlongX(wall))
        {
            var half = piece.Extents.X;
            return new Vector3(ClampSoft(position.X, wall.Min.X + half, wall.Max.X - half), y, current.Z);
        }
        var halfZ = piece.Extents.Z;
        return new Vector3(current.X, y, ClampSoft(position.Z, wall.Min.Z + halfZ, wall.Max.Z - halfZ));
    }

    /// <summary>Distance along a ray to the plane through <paramref name="point"/>; false when parallel or behind.</summary>
    public static bool TryIntersectPlane(Ray ray, Vector3 normal, Vector3 point, out float distance)
    {
        distance = 0f;
        var denom = Vector3.Dot(normal, ray.Direction);
        if (Math.Abs(denom) < 1e-6f) return false;
        distance = Vector3.Dot(point - ray.Origin, normal) / denom;
        return distance > 0f;
    }

    // A picture larger than its wall gets pinned to the low end rather than throwing on an inverted range.
    private static float ClampSoft(float value, float low, float high) => high < low ? low : Math.Clamp(value, low, high);
}
