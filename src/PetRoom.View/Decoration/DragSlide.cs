using System.Numerics;

namespace PetRoom.View;

/// <summary>
/// One drag step that meets another piece: move along the one free axis instead of entering it, or stay put
/// in a corner where both axes are blocked.
/// </summary>
public static class DragSlide
{
    /// <summary>
    /// Where a piece at <paramref name="basePosition"/> goes when <paramref name="candidate"/> overlaps; null means it stays.
    /// <paramref name="overlaps"/> tests a position.
    /// </summary>
    public static Vector3? Resolve(Vector3 basePosition, Vector3 candidate, Func<Vector3, bool> overlaps)
    {
        var alongX = new Vector3(candidate.X, basePosition.Y, basePosition.Z);
        var alongZ = new Vector3(basePosition.X, basePosition.Y, candidate.Z);
        var xBlocked = overlaps(alongX);
        var zBlocked = overlaps(alongZ);
        if (xBlocked && zBlocked) return null;
        if (xBlocked) return alongZ;
        if (zBlocked) return alongX;
        return Math.Abs(candidate.X - basePosition.X) >= Math.Abs(candidate.Z - basePosition.Z) ? alongX : alongZ;
    }

    /// <summary>The base of a slide: the last position reached without overlap, or the current one when none is known yet.</summary>
    public static Vector3 BaseOf(Vector3 lastValid, Vector3 current) => IsZero(lastValid) ? current : lastValid;

    public static bool IsZero(Vector3 v) => Math.Abs(v.X) <= 0.00001f && Math.Abs(v.Y) <= 0.00001f && Math.Abs(v.Z) <= 0.00001f;
}
