using System.Numerics;
using PetRoom.Engine;

namespace PetRoom.View;

/// <summary>The hand-driven turn of a pet: its flat facing and one frame's rotation toward a direction at a fixed angular speed.</summary>
public static class FacingTurn
{
    private const float AlignedDegrees = 1e-3f;

    /// <summary>The forward without height, normalised; straight ahead (+z) when it points nearly up or down.</summary>
    public static Vector3 FlatForward(Vector3 forward)
    {
        var flat = forward.Flat();
        return flat.LengthSquared() < 1e-6f ? VectorX.Forward : Vector3.Normalize(flat);
    }

    /// <summary>
    /// <paramref name="current"/> turned toward looking along <paramref name="direction"/> (world up kept) by at most
    /// <paramref name="maxDegrees"/>; unchanged when already aligned.
    /// </summary>
    public static Quaternion Step(Quaternion current, Vector3 direction, float maxDegrees)
    {
        var target = QuaternionX.LookRotation(Vector3.Normalize(direction), VectorX.Up);
        var remaining = QuaternionX.Angle(current, target);
        if (remaining <= AlignedDegrees) return current;
        return QuaternionX.Slerp(current, target, MathF.Min(1f, maxDegrees / remaining));
    }
}
