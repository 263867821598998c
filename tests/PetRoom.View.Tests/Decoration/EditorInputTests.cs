/*
 * Drives the decoration editor with a scripted mouse and checks how one piece is selected,
 * dragged, dropped and turned. The constructor puts the piece "box" in the room, swaps in the
 * scripted input and enters decoration. Each test then queues input, and nothing queued takes
 * effect until Play steps the room and empties the queue. Pointer positions are projected from
 * world positions through the main camera, so the tests hold no fixed screen coordinates.
 */
using System.Numerics;
using PetRoom.Engine;
using PetRoom.Testing;
using PetRoom.View.Tests.Player;

namespace PetRoom.View.Tests.Decoration;

/// <summary>The editor driven frame by frame by a scripted mouse in the packaged room, decorating since "decorate.enter".</summary>
public sealed class EditorInputTests : IDisposable
{
    private readonly PetScene _scene = new();
    private readonly ScriptedInput _input = new();

    public EditorInputTests()
    {
        Rooms.CreateFurnitureFromNetData(new FurnitureNetData { id = "box", typeName = "Box", posX = 1f, posZ = 1f });
        // The frames run before decoration begins, because an editor takes the camera at its first
        // frame and loses presses until then.
        _scene.Room.Step(10);
        _scene.Room.World.Input.Source = _input;
        // The loading overlay covers the room until the host's room data arrives; presses need it gone.
        _scene.Room.World.Find("loading")?.SetActive(false);
        _scene.Send("decorate.enter", """{"roomUserId":"u1"}""");
        Assert.True(Rooms.IsDecorationEnabled);
        _scene.Room.Step();
    }

    public void Dispose() => _scene.Dispose();

    private static RoomManager Rooms => RoomManager.Instance!;

    private EditRoomMoveObject Box => Rooms.GetFurnitureById("box")!.moveComponent!;

    private Vector2 ScreenOf(Vector3 world)
    {
        var p = Camera.MainOf(_scene.Room.World)!.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }

    /// <summary>
    /// Worked out anew on each read, so it follows the piece; a test that needs the old point must
    /// store it before the drag.
    /// </summary>
    private Vector2 BoxOnScreen => ScreenOf(Box.GetVisualBounds().Center);

    /// <summary>Runs every queued input frame.</summary>
    private void Play()
    {
        while (_input.QueuedFrames > 0) _scene.Room.Step();
    }

    /// <summary>Presses on <paramref name="at"/> and holds there for a frame, which selects what it hits.</summary>
    private void PressOn(Vector2 at)
    {
        // The first frame carries the press and the second holds it. The button stays down
        // afterwards, so a caller can go on into a drag or must queue a release itself.
        _input.Press(at).Next().Next();
        Play();
    }

    /// <summary>
    /// The threshold itself does not count as past: 10 pixels of travel still waits, 11 starts the
    /// drag.
    /// </summary>
    [Theory]
    [InlineData(10f, false)]
    [InlineData(11f, true)]
    public void A_held_press_on_the_selected_piece_starts_a_drag_only_past_ten_pixels(float travel, bool drags)
    {
        var start = BoxOnScreen;
        PressOn(start);
        Assert.True(Box.IsSelected());
        Assert.Equal("box", Rooms.SelectedFurnitureId);

        _input.MoveTo(start + new Vector2(travel, 0f)).Next().Next();
        Play();
        Assert.Equal(drags, Box.IsDragging);
        Assert.True(Box.IsSelected());
    }

    [Fact]
    public void A_press_beside_the_selected_piece_that_moves_off_deselects_it_and_leaves_it_in_place()
    {
        PressOn(BoxOnScreen);
        // Without this release the next press would not be a new one, and its travel would not be
        // measured from the spot beside the piece.
        _input.Release().Next();
        Play();
        var position = Box.Transform.Position;

        var beside = ScreenOf(new Vector3(-1f, 0f, -1f));
        using var cap = Log.Capture();
        // 30 pixels is past the drag threshold, but the pointer is not over the piece, so the move
        // ends in a deselect instead of a drag.
        _input.Press(beside).Next().MoveTo(beside + new Vector2(30f, 0f)).Next().Next();
        Play();

        Assert.False(Box.IsSelected());
        Assert.False(Box.IsDragging);
        Assert.Equal(string.Empty, Rooms.SelectedFurnitureId);
        Assert.Contains("[拖拽] 鼠标不在家具上，取消选中", cap.Of(LogLevel.Info));
        Assert.Equal(position, Box.Transform.Position);
    }

    [Fact]
    public void A_drag_across_the_floor_carries_the_piece_and_the_drop_leaves_it_free_where_it_was_let_go()
    {
        var start = BoxOnScreen;
        var from = Box.Transform.Position;
        PressOn(start);
        var target = ScreenOf(new Vector3(-0.5f, 0f, -0.5f));
        _input.DragTo(target, 12).Release().Next();
        Play();

        Assert.False(Box.IsDragging);
        Assert.True(Box.IsSelected());
        var to = Box.Transform.Position;
        // The pointer goes from about (1, 1) to (-0.5, -0.5), some 2.1 m over the floor, so 1 m
        // proves a real move without fixing the exact landing spot.
        Assert.True(Vector2.Distance(new Vector2(to.X, to.Z), new Vector2(from.X, from.Z)) > 1f, $"from {from} to {to}");
        Assert.Equal(from.Y, to.Y, 2);
        Assert.False(Box.IsOverlapWarning);
        Assert.False(Rooms.IsFurnitureOverlappingOthersByVisualBounds(Box.GameObject, to));
    }

    [Fact]
    public void A_drop_onto_another_piece_is_resolved_to_a_spot_clear_of_it()
    {
        Rooms.CreateFurnitureFromNetData(new FurnitureNetData { id = "crate", typeName = "Box", posX = -0.5f, posZ = -0.5f });
        _scene.Room.Step();
        var crate = Rooms.GetFurnitureById("crate")!.gameObject!;
        var cratePosition = crate.Transform.Position;

        PressOn(BoxOnScreen);
        _input.DragTo(ScreenOf(crate.GetComponentInChildren<Collider>()!.Bounds.Center), 12).Release().Next();
        Play();

        Assert.False(Box.IsDragging);
        Assert.False(Rooms.IsFurnitureOverlappingOthersByVisualBounds(Box.GameObject, Box.Transform.Position));
        // The crate must not have been pushed away, so the overlap can only have been resolved by
        // moving the dropped box.
        Assert.Equal(cratePosition, crate.Transform.Position);
    }

    [Fact]
    public void The_piece_selected_by_a_press_turns_a_quarter_and_a_cancel_turns_it_back()
    {
        PressOn(BoxOnScreen);
        _input.Release().Next();
        Play();
        var yaw = YawStep.Normalize(Box.Transform.EulerAngles.Y);

        Box.RotateByY();
        Assert.Equal(YawStep.Normalize(yaw + 90f), YawStep.Normalize(Box.Transform.EulerAngles.Y), 1);

        _scene.Send("room.decorate.cancel", "{}");
        // The piece is looked up again by id, so the check holds even if the cancel replaces its
        // object.
        Assert.Equal(yaw, YawStep.Normalize(Rooms.GetFurnitureById("box")!.gameObject!.Transform.EulerAngles.Y), 1);
    }
}
