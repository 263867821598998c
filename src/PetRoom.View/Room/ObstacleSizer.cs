using System.Numerics;
using PetRoom.Engine;

namespace PetRoom.View;

/// <summary>
/// The carving obstacle a piece gets from its local bounds: the horizontal size gets the padding (capsules also
/// the agent padding on both sides), never below 5 cm; the height none.
/// </summary>
public static class ObstacleSizer
{
    public const float MinSize = 0.05f;

    /// <summary>A box obstacle's size, or a capsule's radius and height; the centre is the bounds' centre.</summary>
    public readonly record struct ObstacleShape(Vector3 BoxSize, float Radius, float Height, Vector3 Center);

    public static ObstacleShape Size(Bounds localBounds, bool capsule, float padding, float agentPadding)
    {
        var width = 2f * localBounds.Extents.X;
        var depth = 2f * localBounds.Extents.Z;
        var height = 2f * localBounds.Extents.Y;
        if (capsule)
        {
            var diameter = MathF.Max(MathF.Max(width, depth) + padding + (2f * agentPadding), MinSize);
            return new ObstacleShape(default, diameter * 0.5f, height, localBounds.Center);
        }
        return new ObstacleShape(new Vector3(MathF.Max(width + padding, MinSize), height, MathF.Max(depth + padding, MinSize)), 0f, height, localBounds.Center);
    }
}
