/*
 * Checks two separate rules for a speech bubble drawn over the scene. IsAnchorInView decides from
 * a viewport point, where 0 to 1 spans the screen and Z is the depth, whether the bubble shows at
 * all. ClampToScreen then works in pixels and moves the pivot point so that the panel around it
 * stays inside the padding.
 */
using System.Numerics;

namespace PetRoom.View.Tests.Player;

// When an overlay bubble shows, and how it is kept whole inside the screen.
public sealed class BubbleScreenPlacementTests
{
    [Theory]
    [InlineData(0.5f, 0.5f, 1f, true)]
    [InlineData(1.15f, -0.15f, 1f, true)] // on the limits
    [InlineData(1.151f, 0.5f, 1f, false)]
    [InlineData(0.5f, -0.151f, 1f, false)]
    [InlineData(0.5f, 0.5f, 0f, false)] // at or behind the camera
    [InlineData(0.5f, 0.5f, -3f, false)]
    public void The_anchor_counts_as_in_view_up_to_the_padding_in_front_of_the_camera(float x, float y, float z, bool inView)
        => Assert.Equal(inView, BubbleScreenPlacement.IsAnchorInView(new Vector3(x, y, z), 0.15f));

    [Theory]
    // point, → clamped; panel 100 × 50 with pivot (0.25, 0.5) on 1280 × 720, 18 px padding
    [InlineData(640f, 360f, 640f, 360f)]
    [InlineData(0f, 0f, 43f, 43f)]
    [InlineData(2000f, 900f, 1187f, 677f)]
    public void The_whole_panel_stays_the_padding_inside_the_screen(float x, float y, float ex, float ey)
    {
        // The pivot splits the panel: X runs from 18 + 25 = 43 to 1280 - 18 - 75 = 1187, and Y
        // from 18 + 25 = 43 to 720 - 18 - 25 = 677.
        var clamped = BubbleScreenPlacement.ClampToScreen(new Vector2(x, y), new Vector2(100f, 50f), new Vector2(0.25f, 0.5f), new Vector2(1280f, 720f), 18f);

        Assert.Equal(new Vector2(ex, ey), clamped);
    }

    [Theory]
    [InlineData(500f, 500f, 132f, 82f)]
    [InlineData(-500f, -500f, 18f, 18f)]
    public void A_panel_larger_than_the_screen_only_keeps_its_pivot_off_the_edges(float x, float y, float ex, float ey)
    {
        // The panel can't fit on either axis, so its size is left out and the pivot itself is held
        // between 18 and 150 - 18 = 132, and between 18 and 100 - 18 = 82.
        var clamped = BubbleScreenPlacement.ClampToScreen(new Vector2(x, y), new Vector2(187.2f, 127.8f), new Vector2(0.32f, 0.12f), new Vector2(150f, 100f), 18f);

        Assert.Equal(new Vector2(ex, ey), clamped);
    }
}
