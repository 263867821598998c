/*
 * Plays scripted mouse, wheel and touch input into a room and checks the camera that results. A
 * test queues its input frames, runs them with Play and then calls AssertAt, which compares the
 * controller's yaw offset and the camera's real place and direction with the expected orbit. The
 * expected numbers follow from 0.15 degrees of orbit per pixel and a limit of 60 degrees either
 * way. Two tests step the world themselves: one has no floor to orbit, the other changes the
 * window's shape.
 */
using System.Numerics;
using PetRoom.Engine;
using PetRoom.Testing;

namespace PetRoom.View.Tests.Other;

/// <summary>The room camera driven by mouse and fingers: orbit limits, what blocks an orbit, and zoom.</summary>
public sealed class CameraControllerTests : IDisposable
{
    private static readonly Vector2 Middle = new(640f, 360f);

    private readonly CameraRoom _room = new();

    public void Dispose() => _room.Dispose();

    /// <summary>
    /// Checks the offset the controller claims and the camera's transform separately, so a correct
    /// number with a camera left behind still fails.
    /// </summary>
    private void AssertAt(float degrees)
    {
        Assert.Equal(degrees, _room.Controller.CurrentYawOffset, 3);
        var expected = _room.Orbited(degrees);
        var actual = _room.Camera.Transform.Position;
        Assert.True(Vector3.Distance(expected, actual) < 1E-3f, $"camera at {actual}, expected {expected}");
        // Still looking at the floor's centre, with the scene's pitch and no roll.
        var euler = _room.Camera.Transform.EulerAngles;
        Assert.Equal(45f, euler.X, 2);
        // A roll of almost nothing may read as 0.001 or as 359.999, so the distance to the nearer
        // end is compared.
        Assert.Equal(0f, MathF.Min(euler.Z, 360f - euler.Z), 2);
        // Height is taken out of both directions, leaving the heading only. The centre is at x = z
        // = 0, so the way to it is the negated position, and a dot product of 1 means the two
        // headings agree.
        var forward = _room.Camera.Transform.Forward;
        var toCentre = Vector3.Normalize(new Vector3(-actual.X, 0f, -actual.Z));
        Assert.Equal(1f, Vector3.Dot(Vector3.Normalize(new Vector3(forward.X, 0f, forward.Z)), toCentre), 3);
    }

    [Fact]
    public void A_right_drag_past_the_limit_stops_at_exactly_sixty_degrees_and_the_way_back_moves_at_once()
    {
        // 1000 px would be 150 degrees, far past the limit.
        _room.Input.Press(Middle, MouseButton.Right).DragTo(Middle + new Vector2(1000f, 0f), 10);
        _room.Play();
        AssertAt(60f);

        // 10 px back is 1.5 degrees, taken from 60 at once. The 90 degrees dragged beyond the
        // limit must not be stored, or the camera would stand still until they were used up.
        _room.Input.DragTo(Middle + new Vector2(990f, 0f), 1);
        _room.Play();
        AssertAt(60f - 1.5f);

        _room.Input.DragTo(Middle - new Vector2(2000f, 0f), 10).Release(MouseButton.Right).Next();
        _room.Play();
        AssertAt(-60f);

        // Released: moving the pointer no longer orbits.
        _room.Input.MoveTo(Middle).Next();
        _room.Play();
        AssertAt(-60f);
    }

    [Fact]
    public void A_drag_that_starts_on_the_interface_does_not_orbit_by_mouse_or_finger()
    {
        _room.AddPanelAtBottomLeft();
        var onPanel = new Vector2(100f, 100f);

        // 400 px would orbit to the limit if the press on the panel did not rule it out, even
        // though the pointer then leaves the panel.
        _room.Input.Press(onPanel, MouseButton.Right).DragTo(onPanel + new Vector2(400f, 0f), 5).Release(MouseButton.Right).Next();
        _room.Play();
        AssertAt(0f);

        // The finger slides off the panel and on across the room: still no orbit, as it came down on the panel.
        _room.Input.TouchDown(0, onPanel).Next();
        for (var x = 50f; x <= 400f; x += 50f) _room.Input.TouchMove(0, onPanel + new Vector2(x, 0f)).Next();
        _room.Play();
        AssertAt(0f);

        // A finger that comes down beside the panel orbits as usual.
        _room.Input.TouchUp(0).Next().TouchDown(1, onPanel + new Vector2(300f, 0f)).Next()
            .TouchMove(1, onPanel + new Vector2(310f, 0f)).Next().TouchMove(1, onPanel + new Vector2(410f, 0f)).Next();
        _room.Play();
        // The first 10 px only get past the 8 px threshold and do not count; the next 100 px give
        // 15 degrees.
        AssertAt(15f);
    }

    [Fact]
    public void A_finger_orbits_by_its_movement_after_the_first_eight_pixels()
    {
        // 7 px stays under the threshold and 9 px crosses it without orbiting, so only the last
        // 100 px count.
        _room.Input.TouchDown(0, Middle).Next()
            .TouchMove(0, Middle + new Vector2(7f, 0f)).Next()
            .TouchMove(0, Middle + new Vector2(9f, 0f)).Next()
            .TouchMove(0, Middle + new Vector2(109f, 0f)).Next();
        _room.Play();

        AssertAt(100f * 0.15f);
    }

    [Fact]
    public void Decorating_stops_a_mouse_orbit_and_blocks_a_finger_orbit_but_not_zoom()
    {
        var room = RoomManager.Instance!;
        _room.Input.Press(Middle, MouseButton.Right).DragTo(Middle + new Vector2(100f, 0f), 2);
        _room.Play();
        AssertAt(15f);

        // Ends the running orbit instead of pausing it, so the 200 px drag that follows adds
        // nothing.
        room.SetDecorationEnabled(true);
        _room.Input.DragTo(Middle + new Vector2(300f, 0f), 2);
        _room.Play();
        AssertAt(15f);
        // Leaving decoration mode with the button still held does not resume the ended orbit.
        room.SetDecorationEnabled(false);
        _room.Input.DragTo(Middle + new Vector2(400f, 0f), 2).Release(MouseButton.Right).Next();
        _room.Play();
        AssertAt(15f);

        room.SetDecorationEnabled(true);
        // The finger moves far beyond the 8 px threshold, so only decoration mode can be what
        // holds the camera at 15.
        _room.Input.TouchDown(0, Middle).Next().TouchMove(0, Middle + new Vector2(100f, 0f)).Next().TouchMove(0, Middle + new Vector2(200f, 0f)).Next().TouchUp(0).Next();
        _room.Play();
        AssertAt(15f);

        // Two fingers spreading 200 px zoom in by 10 degrees, decorating or not.
        _room.Input.TouchDown(1, new Vector2(400f, 300f)).TouchDown(2, new Vector2(800f, 300f)).Next()
            .TouchMove(1, new Vector2(300f, 300f)).TouchMove(2, new Vector2(900f, 300f)).Next();
        _room.Play();
        // The gap grows from 400 to 600 px, and 10 degrees off the starting 50 leaves 40.
        Assert.Equal(40f, _room.Camera.FieldOfView, 3);
    }

    /// <summary>
    /// Each wheel unit adds 5 degrees to the starting 50, so 3 gives 65. The rows with 100 and -100
    /// run into the limits, 70 and 29.6.
    /// </summary>
    [Theory]
    [InlineData(3f, 65f)]
    [InlineData(100f, 70f)]
    [InlineData(-100f, 29.6f)]
    public void The_wheel_zooms_the_camera_inside_its_limits(float wheel, float expected)
    {
        _room.Input.Scroll(new Vector2(0f, wheel)).Next();
        _room.Play();

        Assert.Equal(expected, _room.Camera.FieldOfView, 3);
        Assert.Equal(expected, _room.Controller.FieldOfView, 3);
    }

    [Fact]
    public void Without_a_floor_or_ground_the_camera_orbits_the_world_origin()
    {
        using var world = new World(new ManualClock());
        var input = new ScriptedInput();
        world.Input.Source = input;
        var eye = new GameObject("Main Camera", world) { Tag = Tags.MainCamera };
        eye.Transform.Position = new Vector3(3f, 4f, -4f);
        eye.Transform.EulerAngles = new Vector3(30f, 0f, 0f);
        eye.AddComponent<Camera>();
        var controller = eye.AddComponent<CameraController>();
        // An unrelated object away from the origin, to show that the pivot is not taken from
        // whatever the scene holds.
        new GameObject("Lamp", world).Transform.Position = new Vector3(5f, 0f, 5f);
        world.Step(1d / 60d);

        // Faced the origin at start: the yaw of the flat direction from (3, -4) to (0, 0).
        Assert.Equal(MathX.NormalizeAngle(MathF.Atan2(-3f, 4f) * MathX.Rad2Deg), eye.Transform.EulerAngles.Y, 2);
        Assert.Equal(Vector3.Zero, controller.RotationPivot);
        Assert.Null(controller.rotationPivotObject);

        input.Press(Middle, MouseButton.Right).DragTo(Middle + new Vector2(200f, 0f), 4);
        for (var i = 0; i < 6; i++) world.Step(1d / 60d);

        // 200 px is 30 degrees, turned about the vertical axis through the origin, so the camera's
        // height stays at 4.
        var expected = Vector3.Transform(new Vector3(3f, 4f, -4f), QuaternionX.AngleAxis(30f, Vector3.UnitY));
        Assert.True(Vector3.Distance(expected, eye.Transform.Position) < 1E-3f, $"camera at {eye.Transform.Position}, expected {expected}");
    }

    [Fact]
    public void A_portrait_window_keeps_the_whole_floor_in_view()
    {
        Screen.SetResolution(_room.World, 480, 700);
        _room.Room.Step();

        // The controller holds the zoom the user chose and the camera the angle actually drawn;
        // only the latter is widened for a narrow window.
        Assert.True(_room.Camera.FieldOfView > _room.Controller.FieldOfView, "the portrait view is not widened");
        var floor = _room.World.Find("diban")!.GetComponent<BoxCollider>()!.Bounds;
        // Walks the four corners of the floor's top face; if these are on screen, so is the rest
        // of it.
        foreach (var x in new[] { floor.Min.X, floor.Max.X })
        foreach (var z in new[] { floor.Min.Z, floor.Max.Z })
        {
            var s = _room.Camera.WorldToScreenPoint(new Vector3(x, floor.Max.Y, z));
            // Z must be positive because a point behind the camera can still project to
            // coordinates inside the screen.
            Assert.True(s.Z > 0f && s.X is >= 0f and <= 480f && s.Y is >= 0f and <= 700f, $"corner ({x}, {z}) is at {s}, off a 480x700 screen");
        }

        // Back to landscape, the user's zoom is drawn as it is.
        Screen.SetResolution(_room.World, 1280, 720);
        _room.Room.Step();
        // Compared without a tolerance: in landscape the widening must be gone entirely, not just
        // small.
        Assert.Equal(_room.Controller.FieldOfView, _room.Camera.FieldOfView);
    }
}
