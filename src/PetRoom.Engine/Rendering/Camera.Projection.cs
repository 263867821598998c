using System.Numerics;

namespace PetRoom.Engine;

/// <summary>
/// Spaces and matrices. All matrices are System.Numerics row-vector form (p' = p * M, translation in
/// M41..M43); a column-vector API (GL uniforms, raylib's math) wants them transposed.
/// <list type="bullet">
/// <item>World: the scene's left-handed frame, y up, +z forward.</item>
/// <item>View (camera) space: also left-handed, x right, y up, +z along the camera's forward.
/// <see cref="ViewMatrix"/> takes world points there.</item>
/// <item>Clip space: <see cref="ProjectionMatrix"/> takes view points to GL clip coordinates (depth -1 at
/// the near plane, +1 at the far plane, w = view z). So p * ViewMatrix * ProjectionMatrix, with the mesh
/// vertices and <see cref="Transform.LocalToWorldMatrix"/> as they are, is a correct gl_Position; front
/// faces are then clockwise on screen (see <see cref="Mesh.Triangles"/>).</item>
/// <item>Right-handed alternative: flip z everywhere with <see cref="RightHandedSpace"/> (mesh vertices,
/// normals and model matrices) and use <see cref="ViewMatrixRightHanded"/> and
/// <see cref="ProjectionMatrixRightHanded"/> (the usual GL look-down-minus-z pair). Both routes give the
/// same clip coordinates, so the picture, and with it the on-screen winding, is the same: front faces stay
/// clockwise on screen; a renderer that wants counter-clockwise fronts swaps two corners of each triangle.</item>
/// <item>Viewport: (0, 0) bottom-left to (1, 1) top-right; z is the distance along the camera's forward.</item>
/// <item>Screen: pixels from the bottom-left corner, y UP (not the window's y-down); z as for the viewport.</item>
/// </list>
/// </summary>
public sealed partial class Camera
{
    /// <summary>World to left-handed view space (+z forward). The camera's scale is ignored.</summary>
    public Matrix4x4 ViewMatrix
    {
        get
        {
            var t = Transform;
            return Matrix4x4.CreateTranslation(-t.Position) * Matrix4x4.CreateFromQuaternion(Quaternion.Conjugate(t.Rotation));
        }
    }

    /// <summary>Left-handed view space to GL clip space (depth -1..1, w = view z).</summary>
    public Matrix4x4 ProjectionMatrix
    {
        get
        {
            var (near, far) = ClipPlanes();
            var aspect = Aspect;
            var m = default(Matrix4x4);
            if (_orthographic)
            {
                var size = OrthoSize();
                m.M11 = 1f / (size * aspect);
                m.M22 = 1f / size;
                m.M33 = 2f / (far - near);
                m.M43 = -(far + near) / (far - near);
                m.M44 = 1f;
            }
            else
            {
                var f = 1f / TanHalfFov();
                m.M11 = f / aspect;
                m.M22 = f;
                m.M33 = (far + near) / (far - near);
                m.M34 = 1f;
                m.M43 = -2f * far * near / (far - near);
            }
            return m;
        }
    }

    /// <summary>Z-flipped (right-handed) world to GL eye space looking down -z.</summary>
    public Matrix4x4 ViewMatrixRightHanded => RightHandedSpace.Convert(ViewMatrix);

    /// <summary>GL eye space (looking down -z) to clip space: the usual GL projection, row-vector form.</summary>
    public Matrix4x4 ProjectionMatrixRightHanded => RightHandedSpace.FlipZ * ProjectionMatrix;

    /// <summary>Screen pixels (y up) with z the distance along the camera's forward; z &lt; 0 is behind the camera.</summary>
    public Vector3 WorldToScreenPoint(Vector3 position) => ViewportToScreenPoint(WorldToViewportPoint(position));

    /// <summary>Viewport coordinates (0..1, y up) with z the distance along the camera's forward.</summary>
    public Vector3 WorldToViewportPoint(Vector3 position)
    {
        var v = WorldToCamera(position);
        float x, y;
        if (_orthographic)
        {
            var size = OrthoSize();
            x = v.X / (size * Aspect);
            y = v.Y / size;
        }
        else
        {
            // A point on the camera's plane (z = 0) has no projection and comes out infinite.
            var h = v.Z * TanHalfFov();
            x = v.X / (h * Aspect);
            y = v.Y / h;
        }
        return new Vector3((x + 1f) * 0.5f, (y + 1f) * 0.5f, v.Z);
    }

    public Vector3 ViewportToScreenPoint(Vector3 viewport) => new(viewport.X * PixelWidth, viewport.Y * PixelHeight, viewport.Z);

    public Vector3 ScreenToViewportPoint(Vector3 screen) => new(screen.X / PixelWidth, screen.Y / PixelHeight, screen.Z);

    /// <summary>The world point at viewport (x, y) and distance z along the camera's forward.</summary>
    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        var t = Transform;
        return t.Position + Vector3.Transform(ViewportToCamera(viewport.X, viewport.Y, viewport.Z), t.Rotation);
    }

    public Vector3 ScreenToWorldPoint(Vector3 screen) => ViewportToWorldPoint(ScreenToViewportPoint(screen));

    /// <summary>The ray from the near plane through a viewport point (z ignored).</summary>
    public Ray ViewportPointToRay(Vector3 viewport)
    {
        var t = Transform;
        var rotation = t.Rotation;
        var (near, _) = ClipPlanes();
        var local = ViewportToCamera(viewport.X, viewport.Y, near);
        var origin = t.Position + Vector3.Transform(local, rotation);
        var direction = _orthographic ? Vector3.Transform(VectorX.Forward, rotation) : Vector3.Transform(local, rotation);
        return new Ray(origin, direction);
    }

    /// <summary>The ray from the near plane through a screen point in pixels, y up (z ignored).</summary>
    public Ray ScreenPointToRay(Vector3 screen) => ViewportPointToRay(ScreenToViewportPoint(screen));

    public Ray ScreenPointToRay(Vector2 screen) => ScreenPointToRay(new Vector3(screen, 0f));

    private Vector3 WorldToCamera(Vector3 position)
    {
        var t = Transform;
        return Vector3.Transform(position - t.Position, Quaternion.Conjugate(t.Rotation));
    }

    private Vector3 ViewportToCamera(float x, float y, float z)
    {
        x = (x * 2f) - 1f;
        y = (y * 2f) - 1f;
        if (_orthographic)
        {
            var size = OrthoSize();
            return new Vector3(x * size * Aspect, y * size, z);
        }
        var h = z * TanHalfFov();
        return new Vector3(x * h * Aspect, y * h, z);
    }

    // The fields can arrive from scene files unchecked; keep the maths finite whatever they hold.
    private float TanHalfFov() => MathF.Tan(Math.Clamp(_fieldOfView, 0.01f, 179f) * 0.5f * MathX.Deg2Rad);

    private float OrthoSize() => _orthographicSize > 0f ? _orthographicSize : 1E-4f;

    private (float Near, float Far) ClipPlanes()
    {
        var near = _nearClipPlane > 0f ? _nearClipPlane : 1E-4f;
        return (near, MathF.Max(_farClipPlane, near + 0.01f));
    }
}
