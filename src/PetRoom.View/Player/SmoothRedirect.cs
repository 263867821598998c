using System.Numerics;
using PetRoom.Engine;

namespace PetRoom.View;

/// <summary>
/// Whether a walking pet may take a new path without stopping: when the new path heads within
/// <see cref="MaxAngle"/> of the way it moves now. Both directions are compared flat.
/// </summary>
public static class SmoothRedirect
{
    /// <summary>Degrees; the largest change of heading taken without a restart.</summary>
    public const float MaxAngle = 35f;

    private const float MinDirectionSqr = 1e-4f;
    private const float MinLengthProduct = 1e-6f;

    public static bool Allows(Vector3 currentDirection, Vector3 newPathDirection)
    {
        var current = currentDirection.Flat();
        var next = newPathDirection.Flat();
        if (current.LengthSquared() < MinDirectionSqr || next.LengthSquared() < MinDirectionSqr) return false;
        // Too short to measure an angle between: nothing says the heading changes.
        if (current.Length() * next.Length() < MinLengthProduct) return true;
        return VectorX.Angle(current, next) <= MaxAngle;
    }
}
