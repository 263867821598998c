/*
 * Checks the search that finds a free floor position for a piece, and the clamping to the floor
 * that it relies on. The search clamps the requested spot and takes it if free; otherwise it walks
 * outwards in rings, trying eight directions on each ring in a fixed order, and the first free
 * candidate wins. Expected positions follow from the ring number times the step, so a change to
 * the step, the direction order or the overlap tolerance moves them. The clamp tests at the end
 * use the same 6 m floor and call the room manager directly.
 */
using System.Numerics;
using PetRoom.Engine;

namespace PetRoom.View.Tests.Room;

public sealed class PlacementSearchTests : IDisposable
{
    // A one-metre piece steps 0.1 m per ring; a one-metre blocker at the origin frees straight rings from 10
    // (1.0 m) and diagonal rings from 15 (1.06 m on each axis).
    private const float Step = 0.1f;

    private readonly PlacementScene _scene = new();

    public void Dispose() => _scene.Dispose();

    private RoomManager Room => _scene.Room;

    /// <summary>
    /// Candidates are sums of float steps, so they are compared within a tenth of a millimetre
    /// rather than exactly.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual)
        => Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    // Side blockers: thin walls along each straight direction that stop straight rings 10..18 but not the diagonals.
    private void BlockSide(string id, float dx, float dz)
        => _scene.Piece(id, "Screen" + id, new Vector3(dx * 1.5f, 0.5f, dz * 1.5f), dx == 0 ? new Vector3(0.5f, 1, 2) : new Vector3(2, 1, 0.5f));

    /// <summary>
    /// The free direction shows the order: +z, then -z, then -x, then +x. Each row shuts one more
    /// of them, and the answer passes to the next at the same ring 10.
    /// </summary>
    [Theory]
    [InlineData("", 0f, 0f, 1f)]
    [InlineData("+z", 0f, 0f, -1f)]
    [InlineData("+z -z", -1f, 0f, 0f)]
    [InlineData("+z -z -x", 1f, 0f, 0f)]
    public void Nearer_rings_win_and_the_direction_order_breaks_ties(string blockedSides, float x, float y, float z)
    {
        _scene.Piece("0", "Sofa", new Vector3(0, 0.5f, 0));
        var moving = _scene.Piece("1", "Chair", new Vector3(2, 0.5f, 2));
        // The empty string of the first row must give no sides at all, so empty entries are
        // dropped.
        var sides = blockedSides.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        if (sides.Contains("+z")) BlockSide("2", 0, 1);
        // A side wall in z is 0.5 m wide and reaches from 0.5 to 2.5 m out. A chair 1.06 m off on
        // the diagonal starts at x 0.56, clear of the wall's edge at 0.25.
        if (sides.Contains("-z")) BlockSide("3", 0, -1);
        if (sides.Contains("-x")) BlockSide("4", -1, 0);

        Assert.True(Room.TryFindNearestNonOverlappingFurniturePosition(moving, new Vector3(0, 0.5f, 0), out var resolved));

        AssertNear(new Vector3(x * Step * 10, 0.5f + y, z * Step * 10), resolved);
    }

    [Fact]
    public void Renderer_only_pieces_and_the_shown_pet_push_the_search_while_rugs_wall_pieces_and_the_hidden_pet_do_not()
    {
        var moving = _scene.Piece("1", "Chair", new Vector3(2.4f, 0.5f, 2.4f));
        _scene.Piece("2", "Rug", new Vector3(0, 0.5f, 0));
        _scene.Piece("3", "Painting", new Vector3(0, 0.5f, 0));
        // The pet is not in the furniture list; the manager knows it through the two fields set
        // below.
        var pet = PlacementScene.Box("Pet", new Vector3(0, 0.5f, 0));
        Room.playerObject = pet;
        Room.playerColliders = [pet.GetComponent<Collider>()!];

        Assert.True(Room.TryFindNearestNonOverlappingFurniturePosition(moving, new Vector3(0, 0.5f, 0), out var resolved));
        AssertNear(new Vector3(0, 0.5f, Step * 10), resolved);

        pet.SetActive(false);
        Assert.True(Room.TryFindNearestNonOverlappingFurniturePosition(moving, new Vector3(0, 0.5f, 0), out resolved));
        AssertNear(new Vector3(0, 0.5f, 0), resolved);

        var bare = _scene.Piece("4", "Stool", new Vector3(0, 0.5f, 0));
        // With its collider gone at once, the stool can be measured by its renderer alone.
        EngineObject.DestroyImmediate(bare.GetComponent<Collider>());
        Assert.True(Room.TryFindNearestNonOverlappingFurniturePosition(moving, new Vector3(0, 0.5f, 0), out resolved));
        AssertNear(new Vector3(0, 0.5f, Step * 10), resolved);
    }

    [Fact]
    public void With_every_straight_ring_blocked_the_diagonals_follow_in_order()
    {
        _scene.Piece("0", "Sofa", new Vector3(0, 0.5f, 0));
        var moving = _scene.Piece("1", "Chair", new Vector3(2.4f, 0.5f, 2.4f));
        BlockSide("2", 0, 1);
        BlockSide("3", 0, -1);
        BlockSide("4", -1, 0);
        BlockSide("5", 1, 0);

        Assert.True(Room.TryFindNearestNonOverlappingFurniturePosition(moving, new Vector3(0, 0.5f, 0), out var resolved));

        // On ring 14 a diagonal candidate is 0.98994 m off on each axis and still overlaps by just
        // over the tolerated centimetre, so ring 15 is the first free one. All four diagonals are
        // free there; -x +z comes first in the order.
        AssertNear(new Vector3(-0.7071f * Step * 15, 0.5f, 0.7071f * Step * 15), resolved);
    }

    [Fact]
    public void A_free_spot_is_used_as_is_and_a_spot_off_the_floor_is_clamped_first()
    {
        // The chair's half width of 0.5 leaves x and z from -2.5 to 2.5 on this floor, which is
        // where the clamped 2.5 comes from.
        var moving = _scene.Piece("1", "Chair", Vector3.Zero);

        Assert.True(Room.TryFindNearestNonOverlappingFurniturePosition(moving, new Vector3(1, 0.5f, -1), out var free));
        Assert.Equal(new Vector3(1, 0.5f, -1), free);

        // The requested spot overlaps a piece standing off the floor, but it is never tested: the clamped one is free.
        _scene.Piece("2", "Sofa", new Vector3(4, 0.5f, 0));
        Assert.True(Room.TryFindNearestNonOverlappingFurniturePosition(moving, new Vector3(4, 0.5f, 0), out var clamped));
        Assert.Equal(new Vector3(2.5f, 0.5f, 0), clamped);
    }

    [Fact]
    public void When_all_144_candidates_are_blocked_the_requested_position_is_kept()
    {
        // The stage covers the whole floor and candidates are clamped to the floor, so 18 rings of
        // 8 directions find nothing.
        _scene.Piece("0", "Stage", new Vector3(0, 0.5f, 0), new Vector3(6, 1, 6));
        var moving = _scene.Piece("1", "Chair", new Vector3(0, 0.5f, 0));
        using var cap = Log.Capture();

        Assert.False(Room.TryFindNearestNonOverlappingFurniturePosition(moving, new Vector3(5, 0.5f, 0), out var resolved));

        // On failure the result is the raw request of 5, not the clamped 2.5.
        Assert.Equal(new Vector3(5, 0.5f, 0), resolved);
        Assert.Equal(
            "[RoomManager][FurnitureBlock] No non-overlapping position found for Furniture_1_Chair; keeping requested position.",
            Assert.Single(cap.Of(LogLevel.Warning)));
    }

    [Fact]
    public void Wide_pieces_step_by_eight_percent_of_their_larger_side()
    {
        // A 2.5 m sofa steps 0.2 m: +z is free from ring 7; the x directions stay clamped against the bed.
        _scene.Piece("0", "Bed", new Vector3(0, 0.5f, -0.5f), new Vector3(2.5f, 1, 1.5f));
        // The bed ends at z 0.25. On ring 6 the sofa's centre is at 0.7 and its back edge at 0.2,
        // still 5 cm inside; on ring 7 the edge is at 0.4. The -z side is also free from ring 7
        // and loses by order. Sideways the floor stops the centre at 1.75, short of the 2.5 needed
        // to clear the bed.
        var moving = _scene.Piece("1", "Sofa", new Vector3(0, 0.5f, 2.5f), new Vector3(2.5f, 1, 1));

        Assert.True(Room.TryFindNearestNonOverlappingFurniturePosition(moving, new Vector3(0, 0.5f, -0.5f), out var resolved));

        AssertNear(new Vector3(0, 0.5f, -0.5f + 0.2f * 7), resolved);
    }

    [Fact]
    public void Non_blocking_objects_are_returned_unclamped()
    {
        var rug = _scene.Piece("1", "Rug", Vector3.Zero, new Vector3(2, 0.02f, 2));

        Assert.True(Room.TryFindNearestNonOverlappingFurniturePosition(rug, new Vector3(9, 0, 9), out var resolved));
        Assert.Equal(new Vector3(9, 0, 9), resolved);
        // A missing object counts as a success too, so callers get their own position back.
        Assert.True(Room.TryFindNearestNonOverlappingFurniturePosition(null, new Vector3(9, 0, 9), out resolved));
        Assert.Equal(new Vector3(9, 0, 9), resolved);
    }

    [Fact]
    public void Generated_pieces_resolve_from_where_they_stand_except_wall_pieces_and_rugs()
    {
        _scene.Piece("0", "Sofa", new Vector3(0, 0.5f, 0));
        var chair = _scene.Piece("1", "Chair", new Vector3(0, 0.5f, 0));
        var picture = PlacementScene.Box("Picture", new Vector3(0, 0.5f, 0));
        // The record below says "Deco", so it is the object's name that marks this one as a rug.
        var rug = PlacementScene.Box("Furniture_3_FloorRug", new Vector3(0, 0.5f, 0));

        Assert.True(Room.TryResolveGeneratedFurnitureBlockPosition(new FurnitureNetData { typeName = "Chair" }, chair, out var moved));
        AssertNear(new Vector3(0, 0.5f, 1), moved);
        Assert.True(Room.TryResolveGeneratedFurnitureBlockPosition(new FurnitureNetData { typeName = "Painting" }, picture, out var kept));
        Assert.Equal(new Vector3(0, 0.5f, 0), kept);
        Assert.True(Room.TryResolveGeneratedFurnitureBlockPosition(new FurnitureNetData { typeName = "Deco" }, rug, out kept));
        Assert.Equal(new Vector3(0, 0.5f, 0), kept);
        // With no object there is no position to start from, and the result is zero.
        Assert.True(Room.TryResolveGeneratedFurnitureBlockPosition(new FurnitureNetData(), null, out var none));
        Assert.Equal(Vector3.Zero, none);
    }
}

public sealed class FloorClampTests
{
    /// <summary>
    /// Half the size of 1 keeps the centre within 3 - 0.5 = 2.5 of the middle. Height passes
    /// through untouched.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.3f, 0.5f, 0.3f)]
    [InlineData(5f, -5f, 2.5f, -2.5f)]
    [InlineData(-2.6f, 2.6f, -2.5f, 2.5f)]
    public void Positions_are_kept_inside_the_floor_by_half_the_size(float x, float z, float ex, float ez)
    {
        using var scene = new PlacementScene();
        Assert.Equal(new Vector3(ex, 9, ez), scene.Room.ValidateAndClampPosition(new Vector3(x, 9, z), Vector3.One));
    }

    /// <summary>
    /// The lower limit is compared first: 0 is below 1 and becomes 1, while 2 is not below 1 but
    /// above -1 and becomes -1. Math.Clamp cannot stand in here, as it throws when the limits are
    /// crossed.
    /// </summary>
    [Theory]
    [InlineData(-9f, 1f)]
    [InlineData(0f, 1f)]
    [InlineData(2f, -1f)]
    [InlineData(9f, -1f)]
    public void A_piece_wider_than_the_floor_ends_at_the_lower_limit_only_from_below(float x, float expected)
    {
        // An 8 m piece on the 6 m floor: the lower limit (-3 + 4 = 1) is above the upper one (3 - 4 = -1).
        using var scene = new PlacementScene();
        Assert.Equal(expected, scene.Room.ValidateAndClampPosition(new Vector3(x, 0, 0), new Vector3(8, 1, 1)).X);
    }

    /// <summary>
    /// A failed lookup must leave the position as it was rather than clamp it against empty bounds,
    /// which would pull it to the origin.
    /// </summary>
    [Fact]
    public void Without_a_floor_nothing_is_clamped_and_the_floor_bounds_are_zero()
    {
        using var scene = new PlacementScene(withFloor: false);
        Assert.Equal(new Vector3(50, 0, -50), scene.Room.ValidateAndClampPosition(new Vector3(50, 0, -50), Vector3.One));
        Assert.False(scene.Room.TryGetGroundFloorBounds(out var bounds));
        Assert.Equal(default, bounds);
    }

    [Fact]
    public void The_floor_bounds_are_the_floor_colliders_world_bounds()
    {
        // The floor's collider is centred at y -0.05 and 0.1 high, so its top lies at exactly 0.
        using var scene = new PlacementScene();
        Assert.True(scene.Room.TryGetGroundFloorBounds(out var bounds));
        Assert.Equal(new Vector3(-3, -0.1f, -3), bounds.Min);
        Assert.Equal(new Vector3(3, 0, 3), bounds.Max);
    }
}
