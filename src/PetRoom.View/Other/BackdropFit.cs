using System.Numerics;
using PetRoom.Engine;

namespace PetRoom.View;

/// <summary>The scale that makes a flat backdrop at some distance in front of a perspective camera fill its view.</summary>
public static class BackdropFit
{
    /// <summary>
    /// The local scale for a unit backdrop <paramref name="distance"/> in front of a camera with vertical field of view
    /// <paramref name="fieldOfView"/> (degrees) and <paramref name="aspect"/>, oversized by <paramref name="padding"/>
    /// (at least 1); none when the distance is not positive.
    /// </summary>
    public static Vector3? Scale(float fieldOfView, float aspect, float distance, float padding)
    {
        if (!(distance > float.Epsilon)) return null;
        var p = MathF.Max(padding, 1f);
        var height = p * 2f * distance * MathF.Tan(fieldOfView * 0.5f * MathX.Deg2Rad);
        return new Vector3(height * aspect, height, 1f);
    }
}
