using System.Numerics;

namespace PetRoom.Engine;

/// <summary>
/// The scene's left-handed frame mirrored in z, for drawing APIs that want a right-handed world. Mirror
/// every vertex and normal with <see cref="Convert(Vector3)"/> and every model matrix with
/// <see cref="Convert(Matrix4x4)"/>, then draw with <see cref="Camera.ViewMatrixRightHanded"/> and
/// <see cref="Camera.ProjectionMatrixRightHanded"/>. The camera is mirrored with the scene, so the picture
/// and its on-screen winding do not change: to have counter-clockwise fronts, swap two corners of each triangle.
/// </summary>
public static class RightHandedSpace
{
    public static readonly Matrix4x4 FlipZ = Matrix4x4.CreateScale(1f, 1f, -1f);

    public static Vector3 Convert(Vector3 v) => new(v.X, v.Y, -v.Z);

    /// <summary>The same map expressed between mirrored spaces: FlipZ * m * FlipZ.</summary>
    public static Matrix4x4 Convert(Matrix4x4 m) => FlipZ * m * FlipZ;
}
