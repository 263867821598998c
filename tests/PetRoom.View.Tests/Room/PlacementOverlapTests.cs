/*
 * Pins down when two pieces of furniture count as overlapping on the floor plane. Two tests of
 * different strictness are covered: the occupancy test, which lets boxes sink into one another by
 * a centimetre, and the visual test, which lets them do so by five. The cases place one-metre
 * boxes through PlacementScene and ask the room manager about a candidate position, so the moving
 * piece itself stays where it was put. Rugs and wall pieces are exempt from both tests.
 */
using System.Numerics;
using PetRoom.Engine;

namespace PetRoom.View.Tests.Room;

public sealed class PlacementOverlapTests : IDisposable
{
    private readonly PlacementScene _scene = new();

    public void Dispose() => _scene.Dispose();

    private RoomManager Room => _scene.Room;

    [Theory]
    [InlineData(0.005f, false, false)]
    [InlineData(0.01f, false, false)]
    [InlineData(0.02f, true, false)]
    [InlineData(0.005f, false, true)]
    [InlineData(0.02f, true, true)]
    [InlineData(-0.3f, false, true)]
    public void Occupancy_tolerates_a_centimetre_of_interpenetration(float overlap, bool blocked, bool alongZ)
    {
        // Both boxes are a metre wide, so centres 1 - overlap apart sink into one another by just
        // that much; 0.02 gives 0.98. A negative overlap is a gap. The other axis is offset by
        // 0.2, an overlap of 0.8, which leaves the tested axis to decide.
        var offset = 1 - overlap;
        _scene.Piece("1", "Sofa", alongZ ? new Vector3(0.2f, 0.5f, offset) : new Vector3(offset, 0.5f, 0.2f));
        var moving = _scene.Piece("2", "Chair", new Vector3(-2, 0.5f, -2));

        // Heights never matter.
        Assert.Equal(blocked, Room.IsFurniturePlacementBlocked(moving, new Vector3(0, 7f, 0)));
    }

    [Theory]
    [InlineData(0.04f, false)]
    [InlineData(0.06f, true)]
    public void Visual_overlap_needs_more_than_five_centimetres_on_both_axes(float overlap, bool flagged)
    {
        // The z offset of 0.3 leaves 0.7 m of overlap there, so x decides.
        _scene.Piece("1", "Sofa", new Vector3(1 - overlap, 0.5f, 0.3f));
        var moving = _scene.Piece("2", "Chair", new Vector3(-2, 0.5f, -2));
        var candidate = new Vector3(0, 0.5f, 0);

        Assert.Equal(flagged, Room.IsFurnitureOverlappingOthersByVisualBounds(moving, candidate));
        // Both 4 cm and 6 cm are beyond the occupancy tolerance, so the piece is blocked even
        // where the visual test sees nothing.
        Assert.True(Room.IsFurniturePlacementBlocked(moving, candidate));
    }

    [Fact]
    public void Visual_bounds_ignore_the_piece_itself_rugs_and_wall_pieces()
    {
        var moving = _scene.Piece("1", "Chair", Vector3.Zero);
        _scene.Piece("2", "Rug", Vector3.Zero, new Vector3(2, 0.02f, 2));
        _scene.Piece("3", "Painting", Vector3.Zero);

        Assert.False(Room.IsFurnitureOverlappingOthersByVisualBounds(moving, Vector3.Zero));
        Assert.False(Room.IsFurnitureOverlappingOthersByVisualBounds(null, Vector3.Zero));
        // The rug was listed second. As the moving piece it is exempt as well, though the chair
        // stands right on it.
        var rug = Room.GetAllFurniture()[1].gameObject;
        Assert.False(Room.IsFurnitureOverlappingOthersByVisualBounds(rug, Vector3.Zero));
    }

    [Fact]
    public void Rugs_and_wall_pictures_never_block()
    {
        _scene.Piece("1", "Carpet_big", Vector3.Zero, new Vector3(3, 0.02f, 3));
        _scene.Piece("2", "WallArt", new Vector3(0, 1.5f, 0));
        var moving = _scene.Piece("3", "Sofa", new Vector3(2, 0.5f, 2));

        Assert.False(Room.IsFurniturePlacementBlocked(moving, Vector3.Zero));
        // With nothing in the way the search must hand back the very position asked for, hence the
        // exact comparison.
        Assert.True(Room.TryFindNearestNonOverlappingFurniturePosition(moving, Vector3.Zero, out var resolved));
        Assert.Equal(Vector3.Zero, resolved);
    }

    [Fact]
    public void Unlisted_objects_block_unless_their_editor_says_wall()
    {
        _scene.Piece("1", "Sofa", Vector3.Zero);
        // Box does not add to the furniture list, so these objects have no record to tell their
        // type.
        var loose = PlacementScene.Box("Loose", new Vector3(2, 0.5f, 2));
        var wall = PlacementScene.Box("Shelf", new Vector3(2, 0.5f, -2));
        wall.AddComponent<EditRoomMoveObject>().SetPlacementSurface(FurniturePlacementSurface.Wall);
        var floor = PlacementScene.Box("Stool", new Vector3(-2, 0.5f, 2));
        floor.AddComponent<EditRoomMoveObject>().SetPlacementSurface(FurniturePlacementSurface.Floor);

        Assert.True(Room.IsFloorBlockingFurnitureObject(loose));
        Assert.True(Room.IsFurniturePlacementBlocked(loose, Vector3.Zero));
        Assert.False(Room.IsFloorBlockingFurnitureObject(wall));
        Assert.False(Room.IsFurniturePlacementBlocked(wall, Vector3.Zero));
        Assert.True(Room.IsFloorBlockingFurnitureObject(floor));
        Assert.False(Room.IsFloorBlockingFurnitureObject(null));
    }

    [Fact]
    public void Visual_test_on_raw_boxes_uses_both_insets()
    {
        var other = new Bounds(Vector3.Zero, Vector3.One);
        // Unit boxes 0.96 apart overlap by 0.04 m, under the limit; 0.93 gives 0.07, over it. In
        // the last case x passes but z does not, and both must. The height of 5 plays no part.
        Assert.False(RoomManager.OverlapsOnXZByVisual(new Bounds(new Vector3(0.96f, 5, 0), Vector3.One), other));
        Assert.True(RoomManager.OverlapsOnXZByVisual(new Bounds(new Vector3(0.93f, 5, 0.93f), Vector3.One), other));
        Assert.False(RoomManager.OverlapsOnXZByVisual(new Bounds(new Vector3(0.93f, 0, 0.96f), Vector3.One), other));
    }
}
