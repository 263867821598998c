/*
 * Checks how a camera maps between world, viewport and screen, and how cameras and screen size are
 * tied to a world. Poses and projections are tested by round trips, by hand-computed screen
 * positions and by comparing the matrices with the point conversions. The remaining tests cover
 * aspect and pixel size, the choice of main camera and the refusal of bad settings. All tests
 * share one fixture world, made before the test body and disposed after it, and the expected
 * pixels assume its default screen of 1280 by 720.
 */
using System.Numerics;
using PetRoom.Testing;

namespace PetRoom.Engine.Tests.Rendering;

public sealed class CameraTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so every test starts with a fresh
    /// world that is already current when MakeCamera runs.
    /// </summary>
    private readonly World _world = TestWorld.Create();

    public void Dispose() => _world.Dispose();

    private static void Near(Vector3 expected, Vector3 actual, float tol = 1e-3f)
        => Assert.True(Vector3.Distance(expected, actual) < tol, $"expected {expected}, got {actual}");

    private static Camera MakeCamera(Vector3 position, Vector3 euler, bool orthographic = false)
    {
        var camera = new GameObject("cam").AddComponent<Camera>();
        camera.Transform.Position = position;
        camera.Transform.EulerAngles = euler;
        camera.Orthographic = orthographic;
        return camera;
    }

    public static TheoryData<bool, Vector3, Vector3, Vector3> Poses => new()
    {
        { false, Vector3.Zero, Vector3.Zero, new Vector3(1f, 2f, 10f) },
        { false, new Vector3(0f, 5f, -8f), new Vector3(30f, 0f, 0f), new Vector3(-2f, 0.5f, 1f) },
        { false, new Vector3(3f, 1f, 2f), new Vector3(10f, 135f, 20f), new Vector3(6f, 0f, -1f) },
        { true, new Vector3(0f, 5f, -8f), new Vector3(30f, 0f, 0f), new Vector3(-2f, 0.5f, 1f) },
        { true, new Vector3(3f, 1f, 2f), new Vector3(10f, 135f, 20f), new Vector3(6f, 0f, -1f) },
    };

    /// <summary>
    /// Follows one point out and back: world to screen, then screen to ray, and screen to world.
    /// The poses include pitch, yaw and roll, so a swapped axis or a wrong rotation order shows up.
    /// </summary>
    [Theory]
    [MemberData(nameof(Poses))]
    public void A_projected_point_lies_on_the_ray_through_its_screen_point_and_converts_back(bool ortho, Vector3 position, Vector3 euler, Vector3 point)
    {
        var camera = MakeCamera(position, euler, ortho);
        var screen = camera.WorldToScreenPoint(point);
        // Z holds the depth in front of the camera, which ScreenToWorldPoint below needs to
        // restore the point. A point behind the camera would make the ray checks meaningless.
        Assert.True(screen.Z > 0f, "the test point must be in front of the camera");

        var ray = camera.ScreenPointToRay(new Vector2(screen.X, screen.Y));
        // Projects the point onto the ray. Going that far along it returns to the same point only
        // if the point lies on the ray.
        var along = Vector3.Dot(point - ray.Origin, ray.Direction);
        Assert.True(along > 0f, "the point must lie ahead of the ray origin");
        Near(point, ray.GetPoint(along));
        Near(point, camera.ScreenToWorldPoint(screen));
        // The route through viewport coordinates must give the same ray direction as the one
        // through pixels.
        Near(camera.ViewportPointToRay(camera.ScreenToViewportPoint(screen)).Direction, ray.Direction);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Screen_space_puts_forward_at_the_centre_right_to_the_right_and_up_at_the_top(bool ortho)
    {
        // Yawed so that forward is +x and right is -z: directions must come from the camera, not the world axes.
        var camera = MakeCamera(new Vector3(1f, 1f, 1f), new Vector3(0f, 90f, 0f), ortho);
        var ahead = camera.Transform.Position + (camera.Transform.Forward * 5f);

        // Half of 1280 by 720 in x and y, with the 5 m of depth in z.
        Near(new Vector3(640f, 360f, 5f), camera.WorldToScreenPoint(ahead));
        var right = camera.WorldToScreenPoint(ahead + camera.Transform.Right);
        var above = camera.WorldToScreenPoint(ahead + VectorX.Up);
        Assert.True(right.X > 640f && MathF.Abs(right.Y - 360f) < 1e-3f, $"right of centre, got {right}");
        Assert.True(above.Y > 360f && MathF.Abs(above.X - 640f) < 1e-3f, $"above centre with y up, got {above}");
        Near(new Vector3(0.5f, 0.5f, 5f), camera.WorldToViewportPoint(ahead));
    }

    [Fact]
    public void Perspective_frames_the_field_of_view_and_shrinks_with_distance_while_orthographic_does_not()
    {
        var camera = MakeCamera(Vector3.Zero, Vector3.Zero);
        // 30 degrees is half of the default vertical field of view. At depth 10 the top edge is 10
        // * tan 30 = 5.77 m up, which maps to y 720; the right edge is 16/9 times as far out,
        // 10.26 m, which maps to x 1280.
        var tan = MathF.Tan(30f * MathX.Deg2Rad);
        Near(new Vector3(640f, 720f, 10f), camera.WorldToScreenPoint(new Vector3(0f, 10f * tan, 10f)));
        Near(new Vector3(1280f, 360f, 10f), camera.WorldToScreenPoint(new Vector3(10f * tan * 16f / 9f, 0f, 10f)));
        Assert.True(camera.WorldToScreenPoint(new Vector3(0f, 1f, 20f)).Y < camera.WorldToScreenPoint(new Vector3(0f, 1f, 10f)).Y);

        camera.Orthographic = true;
        // The size is half the visible height, so y 2 lands on the top edge at depth 3 and at
        // depth 30 alike. The right edge is at 2 * 16 / 9 = 3.56 m.
        camera.OrthographicSize = 2f;
        Near(new Vector3(640f, 720f, 3f), camera.WorldToScreenPoint(new Vector3(0f, 2f, 3f)));
        Near(new Vector3(640f, 720f, 30f), camera.WorldToScreenPoint(new Vector3(0f, 2f, 30f)));
        Near(new Vector3(1280f, 360f, 3f), camera.WorldToScreenPoint(new Vector3(2f * 16f / 9f, 0f, 3f)));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Matrices_agree_with_the_point_conversions_on_both_handedness_routes(bool ortho)
    {
        var camera = MakeCamera(new Vector3(0f, 2f, -5f), new Vector3(15f, 20f, 0f), ortho);
        camera.NearClipPlane = 0.5f;
        camera.FarClipPlane = 50f;
        var forward = camera.Transform.Forward;
        // A general point, then one on the near plane and one on the far plane.
        var points = new[] { new Vector3(0.5f, 1f, 2f), camera.Transform.Position + (forward * 0.5f), camera.Transform.Position + (forward * 50f) };
        // Clip depth after the divide runs from -1 at the near plane to 1 at the far plane. Null
        // skips the depth check for the general point.
        var expectedDepth = new float?[] { null, -1f, 1f };
        for (var i = 0; i < points.Length; i++)
        {
            var p = points[i];
            // System.Numerics multiplies row vectors from the left, so the view matrix comes
            // before the projection.
            var clip = Vector4.Transform(new Vector4(p, 1f), camera.ViewMatrix * camera.ProjectionMatrix);
            var ndc = new Vector3(clip.X, clip.Y, clip.Z) / clip.W;
            var viewport = camera.WorldToViewportPoint(p);
            // Maps -1..1 to 0..1, so 0 becomes 0.5. Z is zeroed on both sides because viewport z
            // is a distance while the divided z is a clip depth.
            Near(new Vector3(viewport.X, viewport.Y, 0f), new Vector3((ndc.X + 1f) / 2f, (ndc.Y + 1f) / 2f, 0f));
            if (expectedDepth[i] is { } depth) Assert.Equal(depth, ndc.Z, 3);

            var mirrored = RightHandedSpace.Convert(p);
            var clipRh = Vector4.Transform(new Vector4(mirrored, 1f), camera.ViewMatrixRightHanded * camera.ProjectionMatrixRightHanded);
            // Converting the point and using the right-handed matrices must end at the same clip
            // position, before the divide by w.
            Assert.True(Vector4.Distance(clip, clipRh) < 1e-3f, $"right-handed route gives {clipRh}, left-handed {clip}");
            var eye = Vector3.Transform(mirrored, camera.ViewMatrixRightHanded);
            Assert.True(eye.Z < 0f, "the right-handed eye looks down -z");
        }
    }

    [Fact]
    public void Aspect_and_pixel_size_follow_this_worlds_screen_until_the_aspect_is_set()
    {
        var camera = MakeCamera(Vector3.Zero, Vector3.Zero);
        Screen.SetResolution(800, 800);
        Assert.Equal((800, 800), (camera.PixelWidth, camera.PixelHeight));
        Assert.Equal(1f, camera.Aspect);
        Near(new Vector3(400f, 400f, 1f), camera.WorldToScreenPoint(VectorX.Forward));

        // A value set by hand takes precedence over the screen's 800 / 800 = 1 until ResetAspect
        // restores the link.
        camera.Aspect = 2f;
        Assert.Equal(2f, camera.Aspect);
        camera.ResetAspect();
        Assert.Equal(1f, camera.Aspect);

        // Creating this world makes it current, so the static Screen now reports the default size
        // rather than 800 by 800.
        using var other = TestWorld.Create();
        Assert.Equal((Screen.DefaultWidth, Screen.DefaultHeight), (Screen.Width, Screen.Height));
        // Another world running does not change the screen this camera projects onto.
        Assert.Equal((800, 800), (camera.PixelWidth, camera.PixelHeight));
        // Asks for the fixture world explicitly, since it is no longer the current one.
        Assert.Equal(800, Screen.SizeOf(_world).Width);
    }

    [Fact]
    public void Main_is_the_first_enabled_camera_tagged_main_in_the_current_world()
    {
        Assert.Null(Camera.Main);
        var untagged = MakeCamera(Vector3.Zero, Vector3.Zero);
        var first = MakeCamera(Vector3.Zero, Vector3.Zero);
        first.Tag = Tags.MainCamera;
        var second = MakeCamera(Vector3.Zero, Vector3.Zero);
        second.Tag = Tags.MainCamera;
        Assert.Same(first, Camera.Main);
        // The list counts untagged cameras as well; only Main looks at the tag.
        Assert.Equal(3, Camera.AllCameras.Count);

        first.Enabled = false;
        Assert.Same(second, Camera.Main);
        // Deactivating the object rules a camera out just as disabling the component did for the
        // first one. With both out, Main is null and does not fall back to the untagged camera.
        second.GameObject.SetActive(false);
        Assert.Null(Camera.Main);
        first.Enabled = true;
        Assert.Same(first, Camera.Main);
        Assert.Contains(untagged, Camera.AllCameras);

        using var other = TestWorld.Create();
        // The new world is current and has no cameras, so the tagged ones in the fixture world
        // must not be found.
        Assert.Null(Camera.Main);
    }

    /// <summary>
    /// The bounds are exclusive: a field of view of exactly 0 or 180 is refused, and so are NaN and
    /// infinity.
    /// </summary>
    [Theory]
    [InlineData(nameof(Camera.FieldOfView), 0f)]
    [InlineData(nameof(Camera.FieldOfView), 180f)]
    [InlineData(nameof(Camera.FieldOfView), float.NaN)]
    [InlineData(nameof(Camera.NearClipPlane), 0f)]
    [InlineData(nameof(Camera.FarClipPlane), -1f)]
    [InlineData(nameof(Camera.OrthographicSize), float.PositiveInfinity)]
    [InlineData(nameof(Camera.Aspect), 0f)]
    public void Invalid_settings_are_refused_and_the_old_value_kept(string property, float value)
    {
        var camera = MakeCamera(Vector3.Zero, Vector3.Zero);
        var p = typeof(Camera).GetProperty(property)!;
        var before = p.GetValue(camera);
        // Setting through reflection wraps the setter's exception, so the real one has to be read
        // from InnerException.
        var ex = Assert.Throws<System.Reflection.TargetInvocationException>(() => p.SetValue(camera, value));
        Assert.IsType<ArgumentOutOfRangeException>(ex.InnerException);
        // The setter has to validate before it stores, or the bad value would remain after the
        // throw.
        Assert.Equal(before, p.GetValue(camera));
    }
}
