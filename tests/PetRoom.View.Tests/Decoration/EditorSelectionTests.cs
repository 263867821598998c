/*
 * Tests the piece editor by calling its press and drag methods directly on pieces in an
 * EditorScene. A test adds its pieces, steps one frame so the editors take the camera, and then
 * passes in screen points projected from world spots. TrySelect handles a single tap, while
 * PressBegan, PressHeld, DragObject and PressEnded play out a whole press in that order. A step is
 * needed between two presses, since a second one in the same frame is ignored. One test goes
 * through scripted input instead, and the last checks DragStartRule alone, without a scene.
 */
using System.Numerics;
using PetRoom.Engine;

namespace PetRoom.View.Tests.Decoration;

// One press becomes one selection for the whole room, whatever piece first sees it.
public sealed class EditorSelectionTests
{
    [Fact]
    public void A_tap_selects_the_piece_it_hits_alone_and_tells_the_room_its_id()
    {
        using var scene = new EditorScene();
        // The piece has no id of its own, so the room gets one taken from the object name:
        // "Furniture_sofa_12" is reported as "sofa". The lamp below has an id, and that is used in
        // place of its name.
        var sofa = scene.Piece("Furniture_sofa_12", 1f, 1f);
        var lamp = scene.Piece("Furniture_lamp", -1f, -1f, id: "lamp-7");
        scene.Step();

        // Any piece may handle the press: it selects what the press hits.
        lamp.TrySelect(scene.ScreenOf(new Vector3(1f, 1f, 1f)));
        Assert.True(sofa.IsSelected());
        Assert.False(lamp.IsSelected());
        Assert.Equal("sofa", scene.Room.SelectedFurnitureId);

        scene.Step();
        sofa.TrySelect(scene.ScreenOf(new Vector3(-1f, 1f, -1f)));
        Assert.True(lamp.IsSelected());
        Assert.False(sofa.IsSelected());
        Assert.Equal("lamp-7", scene.Room.SelectedFurnitureId);
    }

    [Fact]
    public void A_second_press_in_the_same_frame_and_a_tap_on_bare_floor_keep_the_selection()
    {
        using var scene = new EditorScene();
        var sofa = scene.Piece("Furniture_sofa_12", 1f, 1f);
        var chair = scene.Piece("Chair", -1f, -1f);
        scene.Step();

        sofa.TrySelect(scene.ScreenOf(new Vector3(1f, 1f, 1f)));
        // This point hits the chair squarely, so only the rule of one press per frame can keep it
        // from being selected.
        chair.TrySelect(scene.ScreenOf(new Vector3(-1f, 1f, -1f)));
        Assert.True(sofa.IsSelected());
        Assert.False(chair.IsSelected());

        scene.Step();
        // The unit boxes reach half a metre from (1, 1) and (-1, -1), so (2, -2) is bare floor.
        chair.TrySelect(scene.ScreenOf(new Vector3(2f, 0f, -2f)));
        Assert.True(sofa.IsSelected());
        Assert.Equal("sofa", scene.Room.SelectedFurnitureId);

        scene.Step();
        sofa.TrySelect(scene.ScreenOf(new Vector3(-1f, 1f, -1f)));
        // A name without the prefix and number is reported whole as the id. The change also shows
        // that the chair could be selected all along, once the press came in a new frame.
        Assert.Equal("Chair", scene.Room.SelectedFurnitureId);
    }

    [Fact]
    public void Without_a_camera_taken_yet_the_press_is_lost()
    {
        using var scene = new EditorScene();
        var sofa = scene.Piece("Furniture_sofa_12", 1f, 1f);

        // Not stepped: the editor has not taken the camera at its first frame.
        sofa.TrySelect(scene.ScreenOf(new Vector3(1f, 1f, 1f)));
        Assert.False(sofa.IsSelected());

        scene.Step();
        sofa.TrySelect(scene.ScreenOf(new Vector3(1f, 1f, 1f)));
        Assert.True(sofa.IsSelected());
    }

    [Fact]
    public void A_window_is_selected_by_its_padded_screen_area_but_a_drag_leaves_it_in_place()
    {
        using var scene = new EditorScene();
        // The box is 0.05 m thick around x = -2.95 and so ends at x = -2.925. The tap below aims
        // at x = -2.8 and then 12 pixels further into the room, so it misses the box and can only
        // hit the padded area.
        var window = scene.WallPiece("Furniture_w1_Window", "Window", 1.5f, 0f);
        scene.Step();
        var start = window.Transform.Position;

        // Seen from above the window is a thin strip: a tap a little beside it still lands in its padded area.
        window.TrySelect(scene.ScreenOf(new Vector3(-2.8f, 1.5f, 0f)) + new Vector3(12f, 0f, 0f));
        Assert.True(window.IsSelected());
        Assert.True(window.IsDragLockedFurniture());

        // The drag methods are called without a held press, so the start rule is bypassed and the
        // window has to stay put through the lock in the drag itself.
        window.DragObject(scene.ScreenOf(new Vector3(1f, 0f, 1f)));
        window.FinishDragWithoutFurnitureRepulsion();
        Assert.Equal(start, window.Transform.Position);
        Assert.False(window.IsDragging);
    }

    [Fact]
    public void A_painting_is_a_wall_piece_that_may_move_by_its_name_or_its_record()
    {
        using var scene = new EditorScene();
        var byName = scene.WallPiece("挂画", "Decoration", 1.5f, -1f);
        // Neither the object name nor the surface marks this piece as a painting, only the type
        // "WallArt" in its record. The piece above is the reverse case, with a telling name and
        // the plain type "Decoration".
        var byRecord = scene.WallPiece("Furniture_p2_Thing", "WallArt", 1.5f, 1f);
        var window = scene.WallPiece("Furniture_w1_Window", "Window", 1.5f, 2f);
        var sofa = scene.Piece("Furniture_sofa_1", 0f, 0f);

        Assert.True(byName.IsDraggableWallFurniture());
        Assert.True(byRecord.IsDraggableWallFurniture());
        Assert.False(window.IsDraggableWallFurniture());
        Assert.False(sofa.IsWallFurniture());

        // A piece on the wall layer counts as a wall piece even with a floor surface.
        sofa.GameObject.Layer = scene.World.Layers.NameToLayer(EditRoomMoveObject.FurnitureALayerName);
        // A wall piece that is not a painting is locked against dragging, so the lock shows that
        // the layer alone turned the sofa into a wall piece.
        Assert.True(sofa.IsDragLockedFurniture());
    }

    [Theory]
    [InlineData(10f, false)]
    [InlineData(11f, true)]
    public void A_press_held_on_the_selected_piece_starts_a_drag_only_past_10_pixels(float travel, bool drags)
    {
        using var scene = new EditorScene();
        // The box is wider than in the other tests, which keeps the pointer well over it after 11
        // pixels, so the result depends on the travel alone.
        var sofa = scene.Piece("Furniture_sofa_12", 1f, 1f, new Vector3(1.5f, 1f, 1.5f));
        scene.Step();
        var press = scene.ScreenOf(new Vector3(1f, 1f, 1f));

        sofa.PressBegan(press);
        sofa.PressHeld(press + new Vector3(travel, 0f, 0f));

        Assert.True(sofa.IsSelected());
        Assert.Equal(drags, sofa.IsDragging);
    }

    [Fact]
    public void A_press_that_moves_off_beside_the_selected_piece_lets_go_of_it_and_clears_the_room_id()
    {
        using var scene = new EditorScene();
        var sofa = scene.Piece("Furniture_sofa_12", 1f, 1f);
        scene.Step();
        sofa.PressBegan(scene.ScreenOf(new Vector3(1f, 1f, 1f)));
        // The press ends without any travel, so it counts as a tap and the piece stays selected.
        sofa.PressEnded();
        Assert.True(sofa.IsSelected());

        // The next press starts beside the piece, on bare floor: the selection stays until it moves.
        scene.Step();
        var beside = scene.ScreenOf(new Vector3(-1.5f, 0f, -1.5f));
        sofa.PressBegan(beside);
        Assert.True(sofa.IsSelected());
        // 30 pixels is past the threshold and the pointer is not over the piece, which gives the
        // Deselect outcome of DragStartRule.
        sofa.PressHeld(beside + new Vector3(30f, 0f, 0f));

        Assert.False(sofa.IsSelected());
        Assert.False(sofa.IsDragging);
        Assert.Equal(string.Empty, scene.Room.SelectedFurnitureId);
    }

    [Fact]
    public void A_press_drag_and_release_moves_the_piece_and_drops_it_on_the_floor()
    {
        using var scene = new EditorScene();
        var sofa = scene.Piece("Furniture_sofa_12", 1f, 1f);
        scene.Step();

        var press = scene.ScreenOf(new Vector3(1f, 1f, 1f));
        sofa.PressBegan(press);
        // The drag starts while the pointer is still over the piece, then the piece follows it.
        sofa.PressHeld(press + new Vector3(15f, 0f, 0f));
        Assert.True(sofa.IsDragging);
        var target = scene.ScreenOf(new Vector3(-1f, 0f, -1.5f));
        sofa.DragObject(target);
        sofa.PressEnded();

        Assert.False(sofa.IsDragging);
        Assert.True(sofa.IsSelected());
        // The target is the floor point (-1, 0, -1.5), and the centre of the unit cube rests half
        // its height above it, at y = 0.5. The piece is centred on the pointer although it was
        // grabbed 15 pixels off its centre.
        Assert.True(Vector3.Distance(new Vector3(-1f, 0.5f, -1.5f), sofa.Transform.Position) < 1e-3f, sofa.Transform.Position.ToString());
    }

    [Fact]
    public void Outside_decoration_mode_a_press_and_drag_over_a_piece_changes_nothing()
    {
        using var scene = new EditorScene();
        var sofa = scene.Piece("Furniture_sofa_12", 1f, 1f);
        var input = new ScriptedInput();
        // The direct press calls in the other tests select a piece without decoration being on.
        // The mode only matters on the way in from the input source, so this test has to go that
        // way.
        scene.World.Input.Source = input;
        scene.Step();
        var start = sofa.Transform.Position;

        var from = scene.ScreenOf(new Vector3(1f, 1f, 1f));
        var to = scene.ScreenOf(new Vector3(-1f, 0f, -1f));
        input.Press(new Vector2(from.X, from.Y)).DragTo(new Vector2(to.X, to.Y), 5).Release().Next();
        scene.Step(8);

        Assert.False(scene.Room.IsDecorationEnabled);
        Assert.False(sofa.IsSelected());
        Assert.Equal(start, sofa.Transform.Position);
        Assert.Equal(string.Empty, scene.Room.SelectedFurnitureId);
    }

    /// <summary>
    /// The values are selected, dragging, travel in pixels, locked, pointer over the piece, and the
    /// outcome. With a selected piece, 10 pixels waits and 11 decides: start over the piece,
    /// deselect beside it, or locked for a piece that may not move. An unselected piece, or one
    /// already being dragged, waits even at 50 pixels.
    /// </summary>
    public static TheoryData<bool, bool, float, bool, bool, DragStartRule.Outcome> PressCases => new()
    {
        { true, false, 10f, false, true, DragStartRule.Outcome.Wait },
        { true, false, 11f, false, true, DragStartRule.Outcome.Start },
        { true, false, 11f, false, false, DragStartRule.Outcome.Deselect },
        { true, false, 11f, true, true, DragStartRule.Outcome.Locked },
        { false, false, 50f, false, true, DragStartRule.Outcome.Wait },
        { true, true, 50f, false, true, DragStartRule.Outcome.Wait },
    };

    /// <summary>
    /// Whether the pointer is over the piece is passed as a function, so the rule can put off that
    /// question until the answer matters.
    /// </summary>
    [Theory]
    [MemberData(nameof(PressCases))]
    public void A_press_becomes_a_drag_only_past_10_pixels_over_the_selected_piece(
        bool selected, bool dragging, float travel, bool locked, bool over, DragStartRule.Outcome expected)
        => Assert.Equal(expected, DragStartRule.Decide(selected, dragging, travel, DragStartRule.DefaultThreshold, locked, () => over));
}
