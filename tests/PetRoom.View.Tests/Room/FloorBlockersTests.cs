using System.Numerics;
using PetRoom.Engine;
using static PetRoom.View.Tests.Room.TemplateTree;

namespace PetRoom.View.Tests.Room;

// Which listed pieces block each other on the floor, over the list alone and outside any world.
public sealed class FloorBlockersTests
{
    [Fact]
    public void Only_live_pieces_that_are_neither_on_a_wall_nor_rugs_block()
    {
        var dead = Piece("Sofa", Vector3.Zero);
        EngineObject.DestroyImmediate(dead.gameObject);

        Assert.True(FloorBlockers.IsFloorBlocking(Piece("Sofa", Vector3.Zero)));
        Assert.False(FloorBlockers.IsFloorBlocking(Piece("Painting", Vector3.Zero)));
        Assert.False(FloorBlockers.IsFloorBlocking(Piece("Carpet_big", Vector3.Zero)));
        Assert.False(FloorBlockers.IsFloorBlocking(dead));
        Assert.False(FloorBlockers.IsFloorBlocking(null));
    }

    [Fact]
    public void Objects_resolve_to_the_first_live_piece_they_are_part_of()
    {
        var dead = Piece("Sofa", Vector3.Zero);
        var sofa = Piece("Sofa", Vector3.Zero);
        sofa.id = "1";
        var cushion = Node("Cushion", sofa.gameObject);
        var holder = Node("Holder");
        sofa.gameObject!.Transform.SetParent(holder.Transform);
        EngineObject.DestroyImmediate(dead.gameObject);
        FurnitureInstance?[] pieces = [null, dead, sofa];

        Assert.Same(sofa, FloorBlockers.PieceOf(pieces, sofa.gameObject));
        Assert.Same(sofa, FloorBlockers.PieceOf(pieces, cushion));
        Assert.Same(sofa, FloorBlockers.PieceOf(pieces, holder));
        Assert.Null(FloorBlockers.PieceOf(pieces, Node("Elsewhere")));
        Assert.Null(FloorBlockers.PieceOf(pieces, null));
    }

    [Theory]
    [InlineData(0.005f, false)]
    [InlineData(0.02f, true)]
    public void Occupancy_overlap_skips_the_ignored_piece_rugs_and_wall_pieces(float overlap, bool blocked)
    {
        var moving = Piece("Chair", Vector3.Zero);
        FurnitureInstance[] pieces = [moving, Piece("Rug", Vector3.Zero, new Vector3(3, 0.02f, 3)), Piece("WallArt", Vector3.Zero), Piece("Sofa", new Vector3(1 - overlap, 0, 0.2f))];

        Assert.Equal(blocked, FloorBlockers.AnyOccupancyOverlap(pieces, new Bounds(Vector3.Zero, Vector3.One), moving.gameObject));
    }

    [Fact]
    public void The_search_blockers_are_the_other_floor_pieces_footprints_then_the_shown_pet()
    {
        var moving = Piece("Chair", Vector3.Zero);
        var sofa = Piece("Sofa", new Vector3(3, 0, 0), new Vector3(2, 1, 1));
        FurnitureInstance[] pieces = [moving, Piece("Rug", Vector3.Zero), sofa];
        var pet = Box("Pet", new Vector3(-3, 0, 0));
        var blockers = new List<Bounds> { default };

        FloorBlockers.Collect(pieces, moving.gameObject!, pet, blockers);
        Assert.Equal([sofa.gameObject!.GetComponent<Collider>()!.Bounds, pet.Bounds], blockers);

        FloorBlockers.Collect(pieces, moving.gameObject!, null, blockers);
        Assert.Single(blockers);
    }

    [Theory]
    [InlineData(0.04f, false)]
    [InlineData(0.06f, true)]
    public void Visual_overlap_compares_renderer_boxes_of_other_floor_pieces(float overlap, bool flagged)
    {
        var moving = Piece("Chair", Vector3.Zero);
        FurnitureInstance[] pieces = [moving, Piece("Rug", Vector3.Zero), Piece("Sofa", new Vector3(1 - overlap, 0, 0.3f))];

        Assert.Equal(flagged, FloorBlockers.AnyVisualOverlap(pieces, moving.gameObject!, HierarchyBounds.Renderers(moving.gameObject)));
        Assert.False(FloorBlockers.AnyVisualOverlap([moving], moving.gameObject!, HierarchyBounds.Renderers(moving.gameObject)));
    }

    [Fact]
    public void A_pets_clearance_box_is_touched_only_by_solid_colliders_of_floor_pieces_whose_first_collider_is_on()
    {
        var clearance = new Bounds(Vector3.Zero, new Vector3(2, 1, 2));
        var rug = Piece("Rug", Vector3.Zero);
        var off = Piece("Table", Vector3.Zero);
        off.gameObject!.GetComponent<Collider>()!.Enabled = false;
        Box("Leg", Vector3.Zero, parent: off.gameObject);
        var far = Piece("Bed", new Vector3(5, 0, 0));
        var sofa = Piece("Sofa", new Vector3(1.4f, 0, 0));

        Assert.Null(FloorBlockers.PieceTouching([rug, off, far], clearance));
        Assert.Same(sofa.gameObject, FloorBlockers.PieceTouching([rug, off, far, sofa], clearance));
    }
}
