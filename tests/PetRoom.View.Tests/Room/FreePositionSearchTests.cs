/*
 * Checks the geometry used to place a footprint: when two boxes count as overlapping, how a
 * position is kept inside an area, how a free spot near a request is chosen and how an obstacle is
 * sized. The search tests rest on the others, since a candidate may touch a blocker and the
 * request is first clamped to the floor. Inputs are plain boxes, so expected values can be worked
 * out by hand.
 */
using System.Numerics;
using PetRoom.Engine;

namespace PetRoom.View.Tests.Room;

// The free-position search and the footprint tests it stands on, on plain boxes: no world, no scene.
public sealed class FreePositionSearchTests
{
    /// <summary>
    /// The floor runs from -3 to 3 on X and Z, with its top at height 0, where the test boxes
    /// stand.
    /// </summary>
    private static readonly Bounds Floor = new(new Vector3(0, -0.05f, 0), new Vector3(6, 0.1f, 6));

    private static Bounds Box(float x, float z, float sx = 1, float sz = 1) => new(new Vector3(x, 0.5f, z), new Vector3(sx, 1, sz));

    /// <summary>
    /// The second box is placed 5 mm nearer than the row says, so the rows overlap by 15, 5 and 10
    /// mm, and the overlap must exceed 1 cm to count.
    /// </summary>
    [Theory]
    [InlineData(0.99f, true)]
    [InlineData(1.0f, false)] // touching
    [InlineData(0.995f, false)] // within the 1 cm tolerance
    public void Occupancy_ignores_touching_and_a_centimetre_of_interpenetration(float dx, bool overlaps)
        => Assert.Equal(overlaps, FootprintOverlap.Occupancy(Box(0, 0), Box(dx - 0.005f, 0)));

    [Theory]
    [InlineData(0.94f, true)]
    [InlineData(0.96f, false)] // the moving box's 4 cm and the other's 1 cm insets leave no overlap
    public void Visual_overlap_needs_more_than_the_insets(float dx, bool overlaps)
        => Assert.Equal(overlaps, FootprintOverlap.Visual(Box(0, 0), Box(dx, 0)));

    /// <summary>
    /// The requested spot is taken by a unit box, so the nearest free centres are 1 m away, where
    /// the boxes merely touch. Blocking one side after another shows the order of preference: +z,
    /// -z, -x, +x.
    /// </summary>
    [Theory]
    [InlineData("", 0f, 1f)]
    [InlineData("+z", 0f, -1f)]
    [InlineData("+z -z", -1f, 0f)]
    [InlineData("+z -z -x", 1f, 0f)]
    public void Nearer_rings_win_and_the_direction_order_breaks_ties(string blockedSides, float x, float z)
    {
        List<Bounds> blockers = [Box(0, 0)];
        foreach (var side in blockedSides.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            // The strips are half a metre wide, so each closes its own side without reaching into
            // the neighbouring ones.
            blockers.Add(side switch
            {
                "+z" => Box(0, 1.5f, 0.5f, 2),
                "-z" => Box(0, -1.5f, 0.5f, 2),
                _ => Box(-1.5f, 0, 2, 0.5f),
            });
        }

        Assert.True(FreePositionSearch.TryFind(Box(2, 2), new Vector3(2, 0.5f, 2), new Vector3(0, 0.5f, 0), blockers, true, Floor, out var resolved));

        Assert.True(Vector3.Distance(new Vector3(x, 0.5f, z), resolved) < 1e-4f, $"got {resolved}");
    }

    [Fact]
    public void The_requested_spot_is_kept_on_the_floor_and_a_fully_blocked_search_keeps_it()
    {
        // The limit is the floor's half size less that of the box, 3 - 0.5 = 2.5. With the floor
        // flag off below, the request comes back as it was.
        Assert.True(FreePositionSearch.TryFind(Box(0, 0), new Vector3(0, 0.5f, 0), new Vector3(9, 0.5f, -9), [], true, Floor, out var clamped));
        Assert.Equal(new Vector3(2.5f, 0.5f, -2.5f), clamped);

        Assert.True(FreePositionSearch.TryFind(Box(0, 0), new Vector3(0, 0.5f, 0), new Vector3(9, 0.5f, -9), [], false, default, out var unclamped));
        Assert.Equal(new Vector3(9, 0.5f, -9), unclamped);

        // The 20 m blocker covers the whole floor, so the search fails, but the out value still
        // holds a usable position: the request.
        Assert.False(FreePositionSearch.TryFind(Box(0, 0), new Vector3(0, 0.5f, 0), new Vector3(1, 0.5f, 1), [Box(0, 0, 20, 20)], true, Floor, out var kept));
        Assert.Equal(new Vector3(1, 0.5f, 1), kept);
    }

    [Fact]
    public void A_footprint_wider_than_the_area_ends_at_the_lower_limit_only_from_below()
    {
        // The limits cross over: the lower is -1 + 3 = 2 and the upper 1 - 3 = -2. The lower is
        // tested first, so -5 ends at 2, while 5 passes it and is cut to -2.
        var area = new Bounds(Vector3.Zero, new Vector3(2, 1, 2));
        Assert.Equal(2f, FloorGeometry.ClampInside(new Vector3(-5, 0, 0), new Vector3(6, 1, 1), area).X);
        Assert.Equal(-2f, FloorGeometry.ClampInside(new Vector3(5, 0, 0), new Vector3(6, 1, 1), area).X);
    }

    /// <summary>
    /// The 0.1 is added once to the full width, 1 + 0.1 = 1.1 and 0.6 + 0.1 = 0.7. The 0.25 goes on
    /// each side of a capsule alone: (1 + 0.1 + 0.5) / 2 = 0.8. The shape not in use stays at zero.
    /// </summary>
    [Theory]
    [InlineData(false, 1.1f, 0f, 0.7f)]
    [InlineData(true, 0f, 0.8f, 0f)] // diameter 1 + 0.1 + 2 × 0.25
    [InlineData(false, 0.05f, 0f, 0.05f)] // never below 5 cm
    public void Obstacles_are_padded_horizontally_only(bool capsule, float boxX, float radius, float boxZ)
    {
        // The negative size gives -0.2 + 0.1 = -0.1 after padding, which the 5 cm minimum must
        // catch.
        var local = capsule ? new Bounds(new Vector3(0, 0.4f, 0), new Vector3(1, 0.8f, 0.6f))
            : boxX < 0.1f ? new Bounds(Vector3.Zero, new Vector3(-0.2f, 0.8f, -0.2f)) : new Bounds(new Vector3(0, 0.4f, 0), new Vector3(1, 0.8f, 0.6f));

        var shape = ObstacleSizer.Size(local, capsule, 0.1f, 0.25f);

        Assert.Equal(boxX, shape.BoxSize.X, 4);
        Assert.Equal(boxZ, shape.BoxSize.Z, 4);
        Assert.Equal(radius, shape.Radius, 4);
        Assert.Equal(local.Size.Y, shape.Height, 4);
        Assert.Equal(local.Center, shape.Center);
    }
}
