using System.Numerics;
using PetRoom.Engine;

namespace PetRoom.View.Tests.Player;

// The pure rules of tap moves, without a world: redirect, apply-now, touch taps.
public sealed class TapMoveRuleTests
{
    [Theory]
    [InlineData(0f, true)]
    [InlineData(20f, true)]
    [InlineData(35f, true)]
    [InlineData(36f, false)]
    [InlineData(90f, false)]
    [InlineData(-30f, true)]
    public void A_redirect_is_smooth_within_35_degrees_of_the_heading(float degrees, bool smooth)
    {
        var heading = new Vector3(0f, 0f, 2f);
        var next = QuaternionX.Euler(0f, degrees, 0f).Rotate(Vector3.UnitZ);
        Assert.Equal(smooth, SmoothRedirect.Allows(heading, next));
    }

    [Fact]
    public void A_redirect_compares_flat_directions_and_refuses_vanishing_ones()
    {
        // Climbing steeply toward the same heading is the same heading.
        Assert.True(SmoothRedirect.Allows(new Vector3(0f, 5f, 1f), new Vector3(0.1f, -3f, 1f)));
        Assert.False(SmoothRedirect.Allows(new Vector3(0f, 1f, 0.001f), Vector3.UnitZ));
        Assert.False(SmoothRedirect.Allows(Vector3.UnitZ, Vector3.Zero));
    }

    public static TheoryData<bool, bool, bool, bool, float, bool, bool> ApplyCases => new()
    {
        // usable, pending, gate, smooth, seconds since last tap → apply now, reset motion
        { false, true, true, false, 0f, true, true },     // no agent to hold it: restart at once
        { true, true, false, true, 1f, false, true },     // path still being computed
        { true, false, true, true, 1f, false, true },     // turning in place
        { true, false, false, true, 0.01f, true, false }, // smooth redirect ignores the cooldown
        { true, false, false, false, 0.1f, false, true }, // restart within the cooldown: held
        { true, false, false, false, 0.15f, true, true }, // cooldown over
    };

    [Theory]
    [MemberData(nameof(ApplyCases))]
    public void When_a_tap_move_applies(bool usable, bool pending, bool gate, bool smooth, float sinceLast, bool applyNow, bool reset)
    {
        const float last = 0f;
        var state = new ClickApplyDecision.AgentState(usable, pending, gate);
        Assert.Equal(applyNow, ClickApplyDecision.ApplyNow(state, () => smooth, last + sinceLast, last, out var resetMotion));
        Assert.Equal(reset, resetMotion);
    }

    [Theory]
    [InlineData(0.75f, false)]
    [InlineData(0.76f, true)]
    public void A_held_tap_move_expires_after_three_quarters_of_a_second(float age, bool expired)
        => Assert.Equal(expired, ClickApplyDecision.IsExpired(5f + age, 5f));

    [Theory]
    [InlineData(7.9f, true)]
    [InlineData(8f, false)]
    public void A_touch_is_a_tap_only_when_it_ends_within_8_pixels(float distance, bool tap)
    {
        var touch = new TouchTap();
        touch.Began(new Vector2(100f, 100f), overUi: false);
        Assert.Equal(tap, touch.Ended(new Vector2(100f + distance, 100f)));
    }

    [Fact]
    public void A_touch_that_wandered_8_pixels_is_no_tap_even_when_it_comes_back()
    {
        var touch = new TouchTap();
        touch.Began(new Vector2(50f, 50f), overUi: false);
        touch.Held(new Vector2(50f, 58f));
        touch.Held(new Vector2(50f, 50f));
        Assert.False(touch.Ended(new Vector2(50f, 50f)));

        // The mark goes with the touch: the next one is judged afresh.
        touch.Began(new Vector2(50f, 50f), overUi: false);
        Assert.True(touch.Ended(new Vector2(51f, 50f)));
    }

    [Fact]
    public void A_touch_begun_over_the_interface_or_joined_by_a_second_finger_is_no_tap()
    {
        var touch = new TouchTap();
        touch.Began(Vector2.Zero, overUi: true);
        Assert.False(touch.Ended(Vector2.Zero));

        touch.Began(Vector2.Zero, overUi: false);
        touch.MultiTouch();
        Assert.False(touch.Ended(Vector2.Zero));

        touch.Began(Vector2.Zero, overUi: true);
        touch.Canceled();
        touch.Began(Vector2.Zero, overUi: false);
        Assert.True(touch.Ended(Vector2.Zero));
    }
}
