using System.Numerics;
using PetRoom.Engine;

namespace PetRoom.View.Tests.Other;

/// <summary>The camera's orbit and zoom rules, without a world.</summary>
public sealed class CameraMathTests
{
    [Theory]
    [InlineData(0f, 75f, true, 60f)] // past the limit stops exactly on it
    [InlineData(60f, 5f, false, 60f)] // pushing further does nothing
    [InlineData(60f, -1.5f, true, 58.5f)] // and the way back moves at once
    [InlineData(-59f, -4f, true, -60f)]
    [InlineData(-60f, -0.1f, false, -60f)]
    [InlineData(12f, 0f, false, 12f)]
    public void The_orbit_stays_inside_its_limits_and_comes_back_at_once(float current, float delta, bool turns, float expected)
    {
        Assert.Equal(turns, OrbitYaw.TryStep(current, delta, -60f, 60f, out var next));
        Assert.Equal(expected, next, 4);
    }

    [Theory]
    [InlineData(50f, 1f, 55f)]
    [InlineData(50f, 100f, 70f)]
    [InlineData(50f, -100f, 29.6f)]
    [InlineData(80f, 0.1f, 70f)] // a scene value outside the limits comes back inside
    public void The_wheel_widens_on_positive_values_and_never_leaves_the_limits(float current, float wheel, float expected)
        => Assert.Equal(expected, FieldOfViewZoom.Wheel(current, wheel, 5f, 29.6f, 70f), 4);

    [Theory]
    [InlineData(20f, 49f)] // spreading 20 px narrows by 1 degree
    [InlineData(-20f, 51f)]
    [InlineData(5000f, 29.6f)]
    [InlineData(-500f, 70f)] // 600 px apart down to 100
    public void A_pinch_narrows_as_the_fingers_spread_and_never_leaves_the_limits(float spread, float expected)
    {
        // Two fingers 600 px apart last frame, moved apart (or together) by half the spread each.
        var half = spread / 2f;
        var left = new Touch(0, new Vector2(100f - half, 300f), new Vector2(-half, 0f), TouchPhase.Moved);
        var right = new Touch(1, new Vector2(700f + half, 300f), new Vector2(half, 0f), TouchPhase.Moved);

        Assert.Equal(expected, FieldOfViewZoom.Pinch(50f, left, right, 0.05f, 29.6f, 70f), 3);
    }

    [Fact]
    public void One_finger_orbits_only_past_the_threshold_and_the_travel_before_it_is_not_applied()
    {
        var gesture = new TouchOrbitGesture { Threshold = 8f };
        var start = new Vector2(200f, 200f);

        Assert.Equal(0f, gesture.Feed(new Touch(0, start, Vector2.Zero, TouchPhase.Began)));
        Assert.Equal(0f, gesture.Feed(new Touch(0, start + new Vector2(7.9f, 0f), new Vector2(7.9f, 0f), TouchPhase.Moved)));
        Assert.False(gesture.IsRotating);
        Assert.Equal(0f, gesture.Feed(new Touch(0, start + new Vector2(8.5f, 0f), new Vector2(0.6f, 0f), TouchPhase.Moved)));
        Assert.True(gesture.IsRotating);
        // From here each frame's whole horizontal movement counts; vertical movement never does.
        Assert.Equal(5f, gesture.Feed(new Touch(0, start + new Vector2(13.5f, 30f), new Vector2(5f, 30f), TouchPhase.Moved)));
        Assert.Equal(0f, gesture.Feed(new Touch(0, start + new Vector2(13.5f, 30f), Vector2.Zero, TouchPhase.Stationary)));

        // A new touch starts from nothing again.
        gesture.Feed(new Touch(1, start, Vector2.Zero, TouchPhase.Began));
        Assert.False(gesture.IsRotating);
        Assert.Equal(start, gesture.StartPosition);
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(700, 700)]
    public void A_window_at_least_as_wide_as_tall_draws_the_users_zoom_as_it_is(int width, int height)
        => Assert.Equal(50f, PortraitFraming.VerticalFieldOfView(50f, (float)width / height, 29.6f, 70f));

    [Theory]
    [InlineData(50f, 480, 700)]
    [InlineData(35f, 480, 700)]
    [InlineData(29.6f, 600, 800)]
    public void A_portrait_window_sees_as_wide_as_a_square_one_at_the_same_zoom(float zoom, int width, int height)
    {
        var aspect = (float)width / height;
        var drawn = PortraitFraming.VerticalFieldOfView(zoom, aspect, 29.6f, 70f);

        Assert.Equal(Tan(zoom), Tan(drawn) * aspect, 4);
    }

    [Fact]
    public void A_very_narrow_window_widens_only_up_to_the_zoom_limit_and_never_narrows_a_wider_view()
    {
        Assert.Equal(70f, PortraitFraming.VerticalFieldOfView(50f, 0.3f, 29.6f, 70f), 4);
        Assert.Equal(75f, PortraitFraming.VerticalFieldOfView(75f, 0.3f, 29.6f, 70f), 4);
    }

    private static float Tan(float fov) => MathF.Tan(fov * 0.5f * MathX.Deg2Rad);
}
