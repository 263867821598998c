/*
 * Checks where a tap marker goes and how it fades by calling the rules directly with numbers. One
 * ClickMarkerPlacement works in rounds: Begin empties it, AddRugHit offers the rugs under the ray,
 * and Resolve picks a point or falls back to the ground passed in. Deciding whether to show,
 * raising the point and fading are static calls that need no such order.
 */
using System.Numerics;
using PetRoom.Engine;

namespace PetRoom.View.Tests.Player;

// The pure rules of tap markers, without a world: where a marker goes and how it fades.
public sealed class GroundMarkerRuleTests
{
    [Theory]
    [InlineData(0.09f, false)]
    [InlineData(0.11f, true)]
    public void A_marker_shows_only_for_taps_farther_than_a_tenth_of_a_metre(float distance, bool shown)
        => Assert.Equal(shown, ClickMarkerPlacement.ShouldShow(new Vector3(1f + distance, 0f, 2f), new Vector3(1f, 0f, 2f)));

    [Fact]
    public void The_marker_goes_on_the_highest_rug_top_the_ray_crosses_else_on_the_floor()
    {
        var placement = new ClickMarkerPlacement();
        var ground = new Vector3(1f, 0f, 1f);
        placement.Begin();
        Assert.Equal(ground, placement.Resolve(ground));

        // Each rug counts by the higher of its hit and its bounds top, here 0.02, 0.05 and 0.04.
        // The winner is added second, so neither the first nor the last hit can pass by luck.
        placement.AddRugHit(new Vector3(1.1f, 0.01f, 1.1f), boundsTopY: 0.02f);
        placement.AddRugHit(new Vector3(1.2f, 0.03f, 1.2f), boundsTopY: 0.05f);
        placement.AddRugHit(new Vector3(1.3f, 0.01f, 1.3f), boundsTopY: 0.04f);
        Assert.Equal(new Vector3(1.2f, 0.05f, 1.2f), placement.Resolve(ground));

        // A hit above its own bounds top (a tilted rug) counts by the hit.
        placement.Begin();
        placement.AddRugHit(new Vector3(0.5f, 0.07f, 0.5f), boundsTopY: 0.02f);
        Assert.Equal(new Vector3(0.5f, 0.07f, 0.5f), placement.Resolve(ground));
    }

    [Fact]
    public void The_marker_floats_15_millimetres_over_the_surface_and_an_infinite_point_shows_none()
    {
        Assert.True(ClickMarkerPlacement.TryRaise(new Vector3(1f, 0.02f, 3f), out var at));
        Assert.Equal(0.035f, at.Y, 5);
        Assert.False(ClickMarkerPlacement.TryRaise(new Vector3(float.PositiveInfinity, 0f, 0f), out _));
        Assert.False(ClickMarkerPlacement.TryRaise(new Vector3(0f, 0f, float.NegativeInfinity), out _));
    }

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(0.59f, 1f)]
    [InlineData(0.9f, 0.5f)]
    [InlineData(1.2f, 0f)]
    [InlineData(5f, 0f)]
    public void A_marker_is_fully_visible_for_its_duration_then_fades_over_as_long(float sinceShown, float alpha)
    {
        // The fade starts at 3.6, when the duration is over. At 0.9 s after showing, 0.3 s of the
        // 0.6 s fade has passed, so alpha is 0.5.
        const float shown = 3f, duration = 0.6f;
        var progress = DecalFade.Progress(shown + sinceShown, shown + duration, duration);
        Assert.Equal(alpha, DecalFade.AlphaFactor(progress), 4);
    }
}
