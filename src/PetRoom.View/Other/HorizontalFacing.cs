using System.Numerics;
using PetRoom.Engine;

namespace PetRoom.View;

/// <summary>Turns a camera toward a point about the vertical only: its pitch stays, its roll goes.</summary>
public static class HorizontalFacing
{
    /// <summary>
    /// The rotation with the pitch of <paramref name="current"/> and the yaw toward <paramref name="target"/> seen
    /// from <paramref name="from"/>; false when the target is straight above or below (no horizontal direction).
    /// </summary>
    public static bool TryFace(Vector3 from, Quaternion current, Vector3 target, out Quaternion rotation)
    {
        var flat = new Vector3(target.X - from.X, 0f, target.Z - from.Z);
        rotation = current;
        if (flat.LengthSquared() < 1E-6f) return false;
        var pitch = QuaternionX.ToEuler(current).X;
        var yaw = MathF.Atan2(flat.X, flat.Z) * MathX.Rad2Deg;
        rotation = QuaternionX.Euler(pitch, yaw, 0f);
        return true;
    }
}
