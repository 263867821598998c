/*
 * Checks that a backdrop parented to the camera is scaled to fill the camera's view, and that the
 * loading spinner turns at a steady rate. xUnit builds the class anew for each test, so each one
 * has its own CameraRoom. Backdrop places a fitter at a signed distance on the camera's local Z
 * axis, and Cover turns the scale it ends up with back into a ratio to the view, where 1 means an
 * exact fill.
 */
using System.Numerics;
using PetRoom.Engine;

namespace PetRoom.View.Tests.Other;

/// <summary>The backdrop that fills the camera's view, and the loading spinner.</summary>
public sealed class DisplayUtilityTests : IDisposable
{
    private readonly CameraRoom _room = new();

    public void Dispose() => _room.Dispose();

    private SceneBackgroundFitter Backdrop(float distance, float padding = 1.05f)
    {
        var go = new GameObject("Backdrop", _room.World);
        go.Transform.SetParent(_room.Camera.Transform, false);
        go.Transform.LocalPosition = new Vector3(0f, 0f, distance);
        var fitter = go.AddComponent<SceneBackgroundFitter>();
        // Padding is set after AddComponent, so a fit made while the component is being added
        // can't see it. A test with another padding must step the room before it measures.
        fitter.padding = padding;
        return fitter;
    }

    /// <summary>How many times the backdrop's height and width cover the camera's view at its distance.</summary>
    private (float Height, float Width) Cover(SceneBackgroundFitter backdrop)
    {
        // The sign is dropped because the tests place backdrops on both sides of the camera plane,
        // at -20 and at 12.
        var d = MathF.Abs(backdrop.Transform.LocalPosition.Z);
        // At distance 20 and 65 degrees the view is 2 × 20 × tan(32.5°), about 25.5 high, so a
        // 1.05 margin needs a Y scale near 26.8.
        var viewHeight = 2f * d * MathF.Tan(_room.Camera.FieldOfView * 0.5f * MathX.Deg2Rad);
        var scale = backdrop.Transform.LocalScale;
        return (scale.Y / viewHeight, scale.X / (viewHeight * _room.Camera.Aspect));
    }

    [Fact]
    public void A_zoom_rescales_the_backdrop_in_the_same_frame_so_it_still_covers_the_view_with_its_margin()
    {
        var backdrop = Backdrop(-20f);
        Assert.Equal(1.05f, Cover(backdrop).Height, 3); // fitted at creation

        _room.Input.Scroll(new Vector2(0f, 3f)).Next();
        // One step must carry both the zoom and the refit; a fitter that ran before the zoom would
        // still have the old scale here.
        _room.Room.Step();

        Assert.Equal(65f, _room.Camera.FieldOfView, 3);
        Assert.Equal(1.05f, Cover(backdrop).Height, 3);
        Assert.Equal(1.05f, Cover(backdrop).Width, 3);
    }

    [Fact]
    public void A_padding_below_one_still_fills_the_view()
    {
        // Half the view is asked for and the expected cover is 1, so padding has a floor of 1.
        var backdrop = Backdrop(12f, padding: 0.5f);
        _room.Room.Step();

        Assert.Equal(1f, Cover(backdrop).Height, 3);
    }

    [Fact]
    public void A_backdrop_on_the_camera_plane_or_before_an_orthographic_camera_is_left_as_it_is()
    {
        var flat = Backdrop(0f);
        var far = Backdrop(10f);
        // Set after creation, which may already have fitted the far one. The uneven 2 by 3 makes
        // any later rescale show.
        flat.Transform.LocalScale = far.Transform.LocalScale = new Vector3(2f, 3f, 1f);
        _room.Camera.Orthographic = true;
        _room.Room.Step();

        Assert.Equal(new Vector3(2f, 3f, 1f), flat.Transform.LocalScale);
        Assert.Equal(new Vector3(2f, 3f, 1f), far.Transform.LocalScale);
    }

    [Fact]
    public void The_loading_spinner_turns_clockwise_at_its_speed()
    {
        var spinner = _room.World.FindIncludingInactive("Spinner")!;
        Assert.NotNull(spinner.GetComponent<Image>()!.sprite);
        spinner.Transform.LocalEulerAngles = Vector3.Zero;
        spinner.Transform.SetParent(null, false); // the overlay is hidden in this fixture
        spinner.SetActive(true);

        _room.World.StepFrames(30, 1d / 60d);

        // 30 frames of 1/60 s are half a second, so 100 degrees means 200 per second. Clockwise is
        // negative Z, which reads back as 260.
        Assert.Equal(360f - 100f, spinner.Transform.LocalEulerAngles.Z, 2);
    }
}
