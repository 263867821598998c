using System.Numerics;
using PetRoom.Engine;

namespace PetRoom.View;

/// <summary>
/// Two overlap notions on x and z (heights never matter): occupancy (collider boxes, 1 cm tolerance) decides
/// where a piece may stand; visual (renderer boxes, insets of 4 cm and 1 cm) only drives warnings.
/// </summary>
public static class FootprintOverlap
{
    /// <summary>Touching or interpenetrating by this much or less on an axis is not an overlap.</summary>
    public const float OccupancyEpsilon = 0.01f;

    private const float VisualMovingInset = 0.04f;
    private const float VisualOtherInset = 0.01f;

    /// <summary>Occupancy overlap of a moving box with another.</summary>
    public static bool Occupancy(Bounds a, Bounds b)
    {
        const float e = OccupancyEpsilon;
        Vector3 aMin = a.Min, aMax = a.Max, bMin = b.Min, bMax = b.Max;
        return aMin.X < bMax.X - e && aMax.X > bMin.X + e && aMin.Z < bMax.Z - e && aMax.Z > bMin.Z + e;
    }

    /// <summary>Visual overlap: the moving box inset by 4 cm and the other by 1 cm must still overlap.</summary>
    public static bool Visual(Bounds a, Bounds b)
    {
        Vector3 aMin = a.Min, aMax = a.Max, bMin = b.Min, bMax = b.Max;
        return aMin.X + VisualMovingInset < bMax.X - VisualOtherInset
            && aMax.X - VisualMovingInset > bMin.X + VisualOtherInset
            && aMin.Z + VisualMovingInset < bMax.Z - VisualOtherInset
            && aMax.Z - VisualMovingInset > bMin.Z + VisualOtherInset;
    }

    /// <summary>Whether <paramref name="bounds"/> moved by <paramref name="offset"/> overlaps any blocker by occupancy.</summary>
    public static bool AnyOccupancy(Bounds bounds, Vector3 offset, IReadOnlyList<Bounds> blockers)
    {
        ArgumentNullException.ThrowIfNull(blockers);
        bounds.Center += offset;
        for (var i = 0; i < blockers.Count; i++)
            if (Occupancy(bounds, blockers[i])) return true;
        return false;
    }
}
