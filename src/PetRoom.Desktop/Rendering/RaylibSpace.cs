using System.Numerics;
using PetRoom.Engine;
using Raylib_cs;

namespace PetRoom.Desktop;

/// <summary>
/// The one place the engine's frame becomes raylib's. Positions, normals and light directions are
/// mirrored in z (left-handed to right-handed), model and camera matrices are mirrored to match and go
/// from System.Numerics' row-vector form to raylib's column-vector form (transposed); the camera's own
/// matrices are used, so pixels land where <see cref="Camera.WorldToScreenPoint"/> says. Mirroring the
/// scene and the camera together leaves the picture, and so the on-screen winding, as it was: the
/// engine's fronts are clockwise there, and GL's are counter-clockwise, so each triangle's last two
/// corners swap (<see cref="SourceCorner"/>).
/// </summary>
internal static class RaylibSpace
{
    /// <summary>A position or direction (vertex, normal, light) in raylib's space.</summary>
    public static Vector3 Point(Vector3 engine) => RightHandedSpace.Convert(engine);

    /// <summary>An object's local-to-world matrix, for vertices already converted with <see cref="Point"/>.</summary>
    public static Matrix4x4 Model(Matrix4x4 localToWorld) => Matrix4x4.Transpose(RightHandedSpace.Convert(localToWorld));

    public static Matrix4x4 View(Camera camera) => Matrix4x4.Transpose(camera.ViewMatrixRightHanded);

    public static Matrix4x4 Projection(Camera camera) => Matrix4x4.Transpose(camera.ProjectionMatrixRightHanded);

    /// <summary>
    /// As BeginMode3D, but with the engine camera's own matrices, so pixels land where the engine projects them;
    /// EndMode3D undoes it.
    /// </summary>
    public static void BeginCamera(Camera camera)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(Projection(camera));
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(View(camera));
        Rlgl.EnableDepthTest();
    }

    /// <summary>Which entry of the engine's index list goes at position <paramref name="corner"/> of the GPU's (a, b, c becomes a, c, b).</summary>
    public static int SourceCorner(int corner)
    {
        var k = corner % 3;
        return k == 0 ? corner : corner - k + (3 - k);
    }
}
