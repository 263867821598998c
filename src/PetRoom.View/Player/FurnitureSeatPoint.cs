using System.Numerics;
using PetRoom.Engine;

namespace PetRoom.View;

/// <summary>
/// The seat point in a piece's own frame: at a fraction of its height, a little toward the seat's front, and
/// kept off the edges so the pet never perches on an armrest; and the seat height, taken from the piece's own
/// surface when that lies lower than the estimate.
/// </summary>
public static class FurnitureSeatPoint
{
    /// <summary>
    /// The local seat point inside <paramref name="localBounds"/> for the local seat facing
    /// <paramref name="localFacing"/> (flattened here).
    /// </summary>
    public static Vector3 Local(Bounds localBounds, Vector3 localFacing, float heightRatio, float edgeInset, float forwardOffsetRatio)
    {
        var c = localBounds.Center;
        var e = localBounds.Extents;
        var min = localBounds.Min;
        var max = localBounds.Max;
        var y = LocalHeight(localBounds, heightRatio);
        var flat = localFacing.Flat();
        if (flat.LengthSquared() <= SeatFront.DegenerateSqr) return new Vector3(c.X, y, c.Z);
        flat = Vector3.Normalize(flat);
        var depth = 2f * (MathF.Abs(flat.X) > MathF.Abs(flat.Z) ? e.X : e.Z);
        var ix = MathF.Min(2f * e.X * edgeInset, e.X);
        var iz = MathF.Min(2f * e.Z * edgeInset, e.Z);
        var x = Math.Clamp(c.X + (forwardOffsetRatio * flat.X * depth), min.X + ix, max.X - ix);
        var z = Math.Clamp(c.Z + (forwardOffsetRatio * flat.Z * depth), min.Z + iz, max.Z - iz);
        return new Vector3(x, y, z);
    }

    /// <summary>The local height at <paramref name="heightRatio"/> (clamped to 0..1) of the bounds.</summary>
    public static float LocalHeight(Bounds localBounds, float heightRatio)
        => localBounds.Min.Y + (localBounds.Size.Y * MathX.Clamp01(heightRatio));

    /// <summary>The seat height: the lowest surface hit on the piece when it lies below <paramref name="fallbackY"/>.</summary>
    public static float ResolveY(float fallbackY, float? lowestHitY)
        => lowestHitY is { } hit && hit < fallbackY ? hit : fallbackY;
}
