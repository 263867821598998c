using System.Numerics;
using PetRoom.Engine;

namespace PetRoom.View;

/// <summary>A remote player's marker eases toward each reported state: a fixed share of the way per report.</summary>
public static class MarkerFollow
{
    public const float Share = 0.3f;

    public static Vector3 Position(Vector3 current, Vector3 reported) => Vector3.Lerp(current, reported, Share);

    public static Quaternion Rotation(Quaternion current, Quaternion reported) => QuaternionX.Slerp(current, reported, Share);
}
