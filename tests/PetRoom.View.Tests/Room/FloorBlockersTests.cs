/*
 * Checks which furniture pieces stand in the way on the floor, using lists built by hand. One
 * rule, that a piece is live and neither a rug nor wall mounted, is tested first; the overlap,
 * collection and clearance tests then place rugs or wall pieces where they would block if the rule
 * were dropped. The last test compares a snapshot of the colliders with the direct walk over the
 * pieces. The snapshot is captured once the list is complete and the pieces stay unchanged while
 * it is queried.
 */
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
        // Destroying the object leaves the list entry behind, so a piece has to be tested for a
        // live object and not just for null.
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
        // The holder is above the sofa and the cushion below it, so a piece is found from either
        // direction along the tree.
        sofa.gameObject!.Transform.SetParent(holder.Transform);
        EngineObject.DestroyImmediate(dead.gameObject);
        // The null and the dead entry come first, so the search must step over them to reach the
        // live sofa.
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
        // The moving piece, rug and wall art lie right on the tested box, so any of them would
        // block if it were not skipped. The sofa's centre at 1 - 0.005 = 0.995 leaves 5 mm of
        // overlap, under the 1 cm tolerance; at 0.98 it leaves 2 cm and blocks.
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
        // The list starts with a stale entry to show that collecting replaces the contents and
        // does not append to them.
        var blockers = new List<Bounds> { default };

        FloorBlockers.Collect(pieces, moving.gameObject!, pet, blockers);
        Assert.Equal([sofa.gameObject!.GetComponent<Collider>()!.Bounds, pet.Bounds], blockers);

        // Reusing the filled list without a pet must leave just the sofa.
        FloorBlockers.Collect(pieces, moving.gameObject!, null, blockers);
        Assert.Single(blockers);
    }

    [Theory]
    [InlineData(0.04f, false)]
    [InlineData(0.06f, true)]
    public void Visual_overlap_compares_renderer_boxes_of_other_floor_pieces(float overlap, bool flagged)
    {
        var moving = Piece("Chair", Vector3.Zero);
        // The two insets take up 4 + 1 = 5 cm, so a 4 cm overlap passes and a 6 cm one is flagged.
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
        // The piece's first collider acts as its switch: with it off, the solid leg added below
        // does not count either, though it lies in the middle of the box.
        off.gameObject!.GetComponent<Collider>()!.Enabled = false;
        Box("Leg", Vector3.Zero, parent: off.gameObject);
        var far = Piece("Bed", new Vector3(5, 0, 0));
        // The box reaches x = 1 and the sofa begins at 1.4 - 0.5 = 0.9, so they overlap by 10 cm.
        var sofa = Piece("Sofa", new Vector3(1.4f, 0, 0));

        Assert.Null(FloorBlockers.PieceTouching([rug, off, far], clearance));
        Assert.Same(sofa.gameObject, FloorBlockers.PieceTouching([rug, off, far, sofa], clearance));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void A_snapshot_of_the_colliders_names_the_same_piece_as_the_walk_on_random_rooms(int seed)
    {
        // A fixed seed makes a failing room repeatable.
        var random = new Random(seed);
        string[] types = ["Sofa", "Chair", "Rug", "WallArt", "Table"];
        var pieces = new List<FurnitureInstance?>();
        for (var i = 0; i < 40; i++)
        {
            var piece = Piece(types[random.Next(types.Length)], new Vector3(random.Next(-30, 30) / 10f, 0, random.Next(-30, 30) / 10f));
            // The first four draws add a second solid collider, switch the first off, make it a
            // trigger or add a hidden child; the other two leave the piece plain.
            switch (random.Next(6))
            {
                case 0: Box("Leg", new Vector3(0.6f, 0, 0), new Vector3(0.3f, 1, 0.3f), piece.gameObject); break;
                case 1: piece.gameObject!.GetComponent<Collider>()!.Enabled = false; break;
                case 2: piece.gameObject!.GetComponent<Collider>()!.IsTrigger = true; break;
                case 3: Box("Hidden", Vector3.Zero, parent: piece.gameObject).GameObject.SetActive(false); break;
            }
            // About one entry in ten is null, so both searches must pass over gaps in the list.
            pieces.Add(random.Next(10) == 0 ? null : piece);
        }
        var snapshot = new PieceColliderSnapshot();
        snapshot.Capture(pieces);

        for (var i = 0; i < 300; i++)
        {
            // Heights run from -1.0 to 1.9, so some boxes miss the furniture vertically. Both
            // searches must then agree on null, and otherwise on the same first piece.
            var clearance = new Bounds(new Vector3(random.Next(-35, 35) / 10f, random.Next(-10, 20) / 10f, random.Next(-35, 35) / 10f),
                new Vector3(random.Next(1, 12) / 10f, 1, random.Next(1, 12) / 10f));
            Assert.Same(FloorBlockers.PieceTouching(pieces, clearance), snapshot.PieceTouching(clearance));
        }
    }
}
