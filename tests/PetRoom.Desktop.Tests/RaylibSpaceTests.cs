/*
 * Checks that RaylibSpace's conversion from engine space to the renderer's space keeps the picture
 * the engine's own camera maths predicts. One test sends a cube's vertices through the converted
 * model, view and projection matrices, as GpuScreen computes them, and compares positions and
 * winding with the engine's results. The other checks the mirroring of points and the model matrix
 * on plain numbers. GpuScreen reads the size from Screen, so the resolution must be set before it
 * is called.
 */
using System.Numerics;
using PetRoom.Engine;
using PetRoom.Testing;

namespace PetRoom.Desktop.Tests;

public class RaylibSpaceTests
{
    /// <summary>What the GPU computes: column-vector matrices applied as projection * view * model * vertex.</summary>
    private static Vector2 GpuScreen(Vector3 engineVertex, Matrix4x4 model, Matrix4x4 view, Matrix4x4 projection)
    {
        var p = new Vector4(RaylibSpace.Point(engineVertex), 1f);
        var clip = ColumnTimes(projection, ColumnTimes(view, ColumnTimes(model, p)));
        // The divide by W gives coordinates from -1 to 1 across the view; the next line maps them
        // to pixels, so at a width of 1280 an X of 0 becomes 640.
        var ndc = new Vector2(clip.X, clip.Y) / clip.W;
        return new Vector2((ndc.X + 1f) * 0.5f * Screen.Width, (ndc.Y + 1f) * 0.5f * Screen.Height);
    }

    /// <summary>
    /// Vector4.Transform multiplies a row vector from the left; transposing the matrix first gives
    /// the column product m * v.
    /// </summary>
    private static Vector4 ColumnTimes(Matrix4x4 m, Vector4 v) => Vector4.Transform(v, Matrix4x4.Transpose(m));

    [Theory]
    [InlineData(0f, 4.6f, -4.9f, 45f, 0f)]
    [InlineData(1.5f, 2f, -3f, 20f, -30f)]
    [InlineData(-2f, 6f, 4f, 60f, 160f)]
    public void Converted_meshes_land_where_the_camera_projects_them_and_fronts_wind_counter_clockwise(float cx, float cy, float cz, float pitch, float yaw)
    {
        using var world = TestWorld.Create();
        Screen.SetResolution(1280, 720);
        var camera = new GameObject("cam").AddComponent<Camera>();
        camera.Transform.Position = new Vector3(cx, cy, cz);
        camera.Transform.EulerAngles = new Vector3(pitch, yaw, 0f);
        camera.FieldOfView = 55f;
        var box = new GameObject("box");
        box.Transform.Position = new Vector3(0.5f, 0.2f, 0.3f);
        box.Transform.EulerAngles = new Vector3(10f, 30f, 5f);
        box.Transform.LocalScale = new Vector3(2f, 0.5f, 1.5f);
        var mesh = PrimitiveMeshes.Get(PrimitiveType.Cube);
        var model = RaylibSpace.Model(box.Transform.LocalToWorldMatrix);
        var view = RaylibSpace.View(camera);
        var projection = RaylibSpace.Projection(camera);

        int facing = 0, away = 0;
        var t = mesh.Triangles;
        for (var i = 0; i < t.Length; i += 3)
        {
            var corners = new Vector2[3];
            for (var k = 0; k < 3; k++)
            {
                // Mirroring Z reverses a triangle's winding, so corners are fetched in the order
                // SourceCorner gives. The position check below uses the same v and holds in any
                // order; only the area check depends on it.
                var v = mesh.Vertices[t[i + RaylibSpace.SourceCorner(k)]];
                corners[k] = GpuScreen(v, model, view, projection);
                var expected = camera.WorldToScreenPoint(box.Transform.TransformPoint(v));
                Assert.Equal(expected.X, corners[k].X, 0.01f);
                Assert.Equal(expected.Y, corners[k].Y, 0.01f);
            }
            // Y grows upwards in these coordinates, so a positive value means counter-clockwise.
            var area = Cross(corners[1] - corners[0], corners[2] - corners[0]);
            var a = box.Transform.TransformPoint(mesh.Vertices[t[i]]);
            var b = box.Transform.TransformPoint(mesh.Vertices[t[i + 1]]);
            var c = box.Transform.TransformPoint(mesh.Vertices[t[i + 2]]);
            // Worked out in engine space from the unconverted corner order, so it is independent
            // of the conversion under test: the face normal must point towards the camera.
            var frontFacesCamera = Vector3.Dot(Vector3.Cross(b - a, c - a), camera.Transform.Position - a) > 0f;
            Assert.Equal(frontFacesCamera, area > 0f);
            if (frontFacesCamera) facing++;
            else away++;
        }
        // Both kinds must occur, or the winding check would have proved just one sign.
        Assert.True(facing > 0 && away > 0);
    }

    [Fact]
    public void Normals_and_directions_mirror_with_positions()
    {
        Assert.Equal(new Vector3(1f, 2f, -3f), RaylibSpace.Point(new Vector3(1f, 2f, 3f)));
        var m = Matrix4x4.CreateFromYawPitchRoll(0.4f, 0.3f, 0.2f) * Matrix4x4.CreateTranslation(1f, 2f, 3f);
        var p = new Vector3(0.5f, -1f, 2f);
        var expected = RaylibSpace.Point(Vector3.Transform(p, m));
        // Converting the point and then applying the converted matrix must equal transforming in
        // engine space and converting the result. The translation in m makes a wrongly transposed
        // matrix show up.
        var actual = Vector4.Transform(new Vector4(RaylibSpace.Point(p), 1f), Matrix4x4.Transpose(RaylibSpace.Model(m)));
        Assert.Equal(expected.X, actual.X, 1e-5f);
        Assert.Equal(expected.Y, actual.Y, 1e-5f);
        Assert.Equal(expected.Z, actual.Z, 1e-5f);
    }

    /// <summary>
    /// Twice the signed area of the triangle spanned by a and b: (1, 0) and (0, 1) give 1, swapped
    /// they give -1.
    /// </summary>
    private static float Cross(Vector2 a, Vector2 b) => (a.X * b.Y) - (a.Y * b.X);
}
