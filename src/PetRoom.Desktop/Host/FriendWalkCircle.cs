using System.Numerics;

namespace PetRoom.Desktop;

/// <summary>
/// A slow walk round a circle on the floor: where the walker is after some seconds and the yaw it faces, which is
/// along the path (degrees in [0, 360), 0 facing +z, 90 facing +x).
/// </summary>
internal sealed class FriendWalkCircle(Vector3 centre, float radius, float speed)
{
    public Vector3 Centre { get; } = centre;

    public float Radius { get; } = radius;

    /// <summary>Metres per second along the circle.</summary>
    public float Speed { get; } = speed;

    public (Vector3 Position, float Yaw) At(double seconds)
    {
        var angle = Radius > 0f ? seconds * Speed / Radius : 0d;
        var position = Centre + new Vector3((float)(Radius * Math.Cos(angle)), 0f, (float)(Radius * Math.Sin(angle)));
        // Moving with the angle: the direction is (-sin, cos), whose yaw is atan2(x, z) = -angle.
        var yaw = -angle * (180d / Math.PI) % 360d;
        if (yaw < 0d) yaw += 360d;
        return (position, (float)yaw);
    }
}
