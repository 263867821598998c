using System.Numerics;
using PetRoom.Engine;

namespace PetRoom.View;

/// <summary>
/// Pet rotations as the host exchanges them: Euler degrees applied about z, then x, then y (yaw), each reported
/// in [0, 360), the scene's own convention, so a yaw of −90 goes out as 270.
/// </summary>
public static class SyncEuler
{
    public static Vector3 ToDegrees(Quaternion rotation)
    {
        var e = QuaternionX.ToEuler(rotation);
        return new Vector3(Normalize(e.X), Normalize(e.Y), Normalize(e.Z));
    }

    public static Quaternion FromDegrees(float x, float y, float z) => QuaternionX.Euler(x, y, z);

    /// <summary>The angle in [0, 360); a negative zero becomes 0 so the host never reads "-0".</summary>
    public static float Normalize(float degrees) => MathX.NormalizeAngle(degrees) + 0f;
}
