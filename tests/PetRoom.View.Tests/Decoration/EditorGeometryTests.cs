/*
 * Checks the editor's calculations with plain numbers, so a failure here points to the rule itself
 * rather than to scene set-up. The groups follow an edit: turning and naming a piece, clamping it
 * to the floor, sliding past a blocker, settling a drop, moving a picture on its wall, and picking
 * the piece under a tap. Overlap tests are passed in as functions and floors and walls as bare
 * rectangles or bounds, so no colliders are needed.
 */
using System.Numerics;
using PetRoom.Engine;

namespace PetRoom.View.Tests.Decoration;

// The furniture editor's geometry outside any world: turns, ids, floor clamps, slides, drops and wall pictures.
public sealed class EditorGeometryTests
{
    [Theory]
    [InlineData(0f, 90f)]
    [InlineData(270f, 0f)]
    [InlineData(350f, 80f)]
    [InlineData(180f, 270f)]
    public void A_quarter_turn_wraps_below_360(float yaw, float expected) => Assert.Equal(expected, YawStep.Next(yaw), 4);

    /// <summary>
    /// The swap starts at 45 inclusive and ends before 135, and the opposite side likewise ends
    /// before 315. A negative yaw is wrapped first, so -90 counts as 270.
    /// </summary>
    [Theory]
    [InlineData(44.9f, false)]
    [InlineData(45f, true)]
    [InlineData(90f, true)]
    [InlineData(135f, false)]
    [InlineData(270f, true)]
    [InlineData(-90f, true)]
    [InlineData(315f, false)]
    public void The_footprint_swaps_only_when_side_on(float yaw, bool swapped) => Assert.Equal(swapped, YawStep.SwapsFootprint(yaw));

    /// <summary>
    /// The prefix and the last underscore part are removed, so an id may itself contain
    /// underscores. A name without the prefix is returned whole, and "_x" is kept because cutting
    /// at its underscore would leave an empty id.
    /// </summary>
    [Theory]
    [InlineData("Furniture_sofa_12", "sofa")]
    [InlineData("Furniture_lamp", "lamp")]
    [InlineData("Chair", "Chair")]
    [InlineData("Furniture_a_b_Table", "a_b")]
    [InlineData("Furniture__x", "_x")]
    public void The_id_comes_back_from_the_generated_name(string name, string id) => Assert.Equal(id, FurnitureIdFromName.Extract(name));

    [Theory]
    [InlineData("挂画01", true)]
    [InlineData("WALLART frame", true)]
    [InlineData("hua_big", true)]
    [InlineData("Window", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void The_painting_test_ignores_letter_case(string? text, bool painting) => Assert.Equal(painting, PaintingName.Matches(text));

    /// <summary>
    /// Both slash kinds separate segments, and a trailing one is dropped first, or the last segment
    /// would be empty.
    /// </summary>
    [Theory]
    [InlineData(@"Prefabs\Wall\Painting\", "Painting")]
    [InlineData("Prefabs/Sofa", "Sofa")]
    [InlineData("Sofa", "Sofa")]
    public void The_template_path_gives_its_last_segment(string path, string segment) => Assert.Equal(segment, PaintingName.LastPathSegment(path));

    [Theory]
    [InlineData(-10f, -2.25f)]
    [InlineData(10f, 2.4f)]
    [InlineData(1f, 1f)]
    public void A_1m_piece_on_a_6m_floor_stays_inside_the_margins(float x, float expected)
    {
        var floor = new FloorRect(-3f, 3f, -3f, 3f);
        var clamped = FloorClamp.ByFootprint(new Vector3(x, 0.7f, 0f), 1f, 1f, floor, FloorMargins.Default, out var fitsX, out _);
        // The margins differ by side: -3 + 0.25 + 0.5 gives -2.25 on the left, and 3 - 0.1 - 0.5
        // gives 2.4 on the right.
        Assert.Equal(expected, clamped.X, 4);
        Assert.Equal(0.7f, clamped.Y);
        Assert.True(fitsX);
    }

    [Fact]
    public void A_piece_wider_than_the_floor_is_centred_on_that_axis_only()
    {
        var floor = new FloorRect(-2f, 4f, -3f, 3f);
        var clamped = FloorClamp.ByFootprint(new Vector3(3f, 0f, 9f), 6f, 1f, floor, FloorMargins.Default, out var fitsX, out var fitsZ);
        Assert.False(fitsX);
        Assert.True(fitsZ);
        // The centre is that of the whole floor, (-2 + 4) / 2 = 1, not of the range left by the
        // unequal margins, which would be 1.075. Z still fits and is clamped from 9 to 2 as usual.
        Assert.Equal(1f, clamped.X, 4);
        Assert.Equal(2f, clamped.Z, 4);
    }

    [Fact]
    public void The_fallback_floor_keeps_x_inside_its_9m_square()
    {
        var clamped = FloorClamp.ByFootprint(new Vector3(-9f, 0f, 9f), 2f, 2f, FloorRect.Fallback, FloorMargins.Default, out _, out _);
        // This comes to -3.25 for x and 3 for z, with a half width of 1.
        Assert.Equal(-4.5f + 0.25f + 1f, clamped.X, 4);
        Assert.Equal(4.5f - 0.5f - 1f, clamped.Z, 4);
    }

    [Fact]
    public void Bounds_clamping_corrects_each_edge_so_an_oversized_piece_gets_both()
    {
        var floor = new FloorRect(-3f, 3f, -3f, 3f);
        // Bounds off-centre to the right of the pivot: only the right edge sticks out.
        var moved = FloorClamp.ByBounds(new Vector3(2f, 0.5f, 0f), 1.5f, 3.5f, -0.5f, 0.5f, floor, FloorMargins.Default);
        // The right edge at 3.5 passes the limit of 2.9 by 0.6, so the pivot moves from 2 to 1.4.
        // Working from the bounds matters because the pivot is not their centre.
        Assert.Equal(2f - (3.5f - 2.9f), moved.X, 4);
        Assert.Equal(0f, moved.Z, 4);
        Assert.Equal(0.5f, moved.Y);

        // Wider than the allowed range: both corrections apply, left first then right.
        var huge = FloorClamp.ByBounds(Vector3.Zero, -4f, 4f, -1f, 1f, floor, FloorMargins.Default);
        // The left edge asks for +1.25 and the right for -1.1, and their sum leaves the piece at
        // 0.15. Both are measured on the bounds as passed in, not on the corrected ones.
        Assert.Equal((-2.75f + 4f) + (2.9f - 4f), huge.X, 4);
    }

    public static TheoryData<string, Vector3?> SlideCases => new()
    {
        // The blocker sits at +x: a diagonal drag into it slides along z.
        { "x blocked", new Vector3(0f, 0f, 1f) },
        // The blocker sits at +z: the drag slides along x.
        { "z blocked", new Vector3(1f, 0f, 0f) },
        // Blocked both ways: a corner, the piece stays.
        { "corner", null },
        // Nothing blocks either axis alone: the larger movement wins.
        { "free", new Vector3(1f, 0f, 0f) },
    };

    [Theory]
    [MemberData(nameof(SlideCases))]
    public void A_drag_into_a_piece_slides_along_the_free_axis_or_stops_in_a_corner(string blocked, Vector3? expected)
    {
        // Each blocker is a half-space beyond 0.5. With "x blocked", moving x alone to 1 is
        // refused while moving z alone keeps x at 0 and passes.
        Func<Vector3, bool> overlaps = blocked switch
        {
            "x blocked" => p => p.X > 0.5f,
            "z blocked" => p => p.Z > 0.5f,
            "corner" => p => p.X > 0.5f || p.Z > 0.5f,
            _ => _ => false,
        };
        // The free case needs unequal movements, 1 against 0.6, so that the larger one is clear.
        var candidate = blocked == "free" ? new Vector3(1f, 0f, 0.6f) : new Vector3(1f, 0f, 1f);
        Assert.Equal(expected, DragSlide.Resolve(Vector3.Zero, candidate, overlaps));
    }

    [Fact]
    public void A_slide_starts_from_the_current_spot_until_a_free_one_is_known()
    {
        var current = new Vector3(2f, 0f, 2f);
        // A last valid position this close to zero counts as not set yet, so the slide starts from
        // the current spot.
        Assert.Equal(current, DragSlide.BaseOf(new Vector3(0.000001f, 0f, 0f), current));
        Assert.Equal(Vector3.One, DragSlide.BaseOf(Vector3.One, current));
    }

    /// <summary>
    /// The x values tell the candidates apart: 3 is where the piece was dropped, 1 its last valid
    /// position and 5 the free spot. A free spot wins even when the drop is not blocked, and with
    /// neither the piece stays at 3.
    /// </summary>
    [Theory]
    [InlineData(true, false, 5f)]
    [InlineData(true, true, 5f)]
    [InlineData(false, true, 1f)]
    [InlineData(false, false, 3f)]
    public void A_drop_takes_the_nearest_free_spot_else_the_last_free_one_when_blocked(bool freeFound, bool blocked, float expectedX)
    {
        var result = DropResolution.Resolve(new Vector3(3f, 0f, 0f), new Vector3(1f, 0f, 0f), freeFound ? new Vector3(5f, 0f, 0f) : null, blocked);
        Assert.Equal(expectedX, result.X);
    }

    /// <summary>
    /// Either horizontal side may be the thin one, as the last row shows with a depth of 0.4. Both
    /// a thickness of 0.6 and a height of 1 fail.
    /// </summary>
    [Theory]
    [InlineData(0.2f, 3f, 6f, true)]
    [InlineData(0.6f, 3f, 6f, false)]
    [InlineData(0.2f, 1.0f, 6f, false)]
    [InlineData(6f, 2f, 0.4f, true)]
    public void Walls_are_tall_and_thin(float sizeX, float sizeY, float sizeZ, bool wall)
        => Assert.Equal(wall, WallSlide.IsWall(new Bounds(Vector3.Zero, new Vector3(sizeX, sizeY, sizeZ))));

    [Fact]
    public void A_picture_on_a_wall_along_z_slides_in_y_and_z_and_stops_at_the_wall_end()
    {
        var wall = new Bounds(new Vector3(-3f, 1.5f, 0f), new Vector3(0.2f, 3f, 6f));
        var picture = new Bounds(Vector3.Zero, new Vector3(0.05f, 0.6f, 1f));
        var current = new Vector3(-2.85f, 1.5f, 0f);

        // The plane's normal follows the wall's thin axis, here x, which leaves y and z free for
        // the drag.
        Assert.Equal(Vector3.UnitX, WallSlide.DragPlaneNormal(wall));
        var hit = new Vector3(-2.85f, 2f, 9f);
        var fromHit = WallSlide.FromPlaneHit(wall, current, hit);
        var clamped = WallSlide.Clamp(wall, picture, current, fromHit);

        Assert.Equal(current.X, clamped.X);
        Assert.Equal(2f, clamped.Y, 4);
        // The hit at z 9 lies past the wall, which ends at 3, so the picture's half length of 0.5
        // puts its centre at 2.5.
        Assert.Equal(3f - 0.5f, clamped.Z, 4);

        // The x of 0 in this target must be ignored: the picture keeps its own distance from the
        // wall while y stops at 2.7 and z at -2.5.
        var tooHigh = WallSlide.Clamp(wall, picture, current, new Vector3(0f, 9f, -9f));
        Assert.Equal(3f - 0.3f, tooHigh.Y, 4);
        Assert.Equal(-3f + 0.5f, tooHigh.Z, 4);
        Assert.Equal(current.X, tooHigh.X);
    }

    [Fact]
    public void A_ray_meets_the_drag_plane_only_in_front()
    {
        // The ray runs toward -x from 0. The plane at -3 is 3 ahead, the one at +3 lies behind,
        // and the one facing z is parallel to the ray and never met.
        var ray = new Ray(new Vector3(0f, 1f, 0f), -Vector3.UnitX);
        Assert.True(WallSlide.TryIntersectPlane(ray, Vector3.UnitX, new Vector3(-3f, 0f, 0f), out var d));
        Assert.Equal(3f, d, 4);
        Assert.False(WallSlide.TryIntersectPlane(ray, Vector3.UnitX, new Vector3(3f, 0f, 0f), out _));
        Assert.False(WallSlide.TryIntersectPlane(ray, Vector3.UnitZ, Vector3.Zero, out _));
    }

    [Fact]
    public void Of_two_areas_holding_the_tap_the_nearer_centre_wins_and_a_tie_goes_to_the_nearer_piece()
    {
        var tap = new Vector2(100f, 100f);
        var pick = new ScreenAreaPick<string>();
        pick.Offer("far", new Rect(0f, 0f, 300f, 300f), 2f, tap);
        pick.Offer("near", new Rect(50f, 50f, 120f, 120f), 5f, tap);
        pick.Offer("outside", new Rect(200f, 200f, 10f, 10f), 0.5f, tap);
        // The centre of "near" is about 14 from the tap and that of "far" about 71, so "near" wins
        // despite its greater depth. "outside" is the closest in depth but does not hold the tap;
        // it is still counted as examined.
        Assert.Equal("near", pick.Best);
        Assert.Equal(3, pick.Examined);

        // All three areas are centred on the tap, so depth decides. The winner is offered second,
        // which shows that it replaces a deeper piece and is not replaced by a later, deeper one.
        var tie = new ScreenAreaPick<string>();
        tie.Offer("back", new Rect(50f, 50f, 100f, 100f), 6f, tap);
        tie.Offer("front", new Rect(50f, 50f, 100f, 100f), 3f, tap);
        tie.Offer("behind", new Rect(50f, 50f, 100f, 100f), 9f, tap);
        Assert.Equal("front", tie.Best);
    }

    [Fact]
    public void An_area_holds_its_low_edges_but_not_its_high_ones()
    {
        // The area covers 10 up to but not including 15 on both axes, so neighbours that share an
        // edge do not both hold a point on it.
        var rect = new Rect(10f, 10f, 5f, 5f);
        Assert.True(ScreenAreaPick<string>.Contains(rect, new Vector2(10f, 10f)));
        Assert.False(ScreenAreaPick<string>.Contains(rect, new Vector2(15f, 12f)));
        Assert.False(ScreenAreaPick<string>.Contains(rect, new Vector2(12f, 15f)));
    }
}
