/*
 * Drives decoration mode through host messages sent into a PetScene and reads the outcome from
 * RoomManager, the pet, RootUI and one piece called "box". The box starts at x 1.5 and is moved to
 * -1 after entering, so its x tells whether an exit kept the edit or restored the snapshot.
 * Leaving has two stages: the mode goes off at once, while the pet, obstacles and movement come
 * back after further steps. Tests of the second stage must therefore step the room before
 * asserting.
 */
using System.Numerics;
using PetRoom.Engine;
using PetRoom.View.Tests.Player;

namespace PetRoom.View.Tests.Decoration;

/// <summary>The decoration session driven by host events in the packaged room with the owner pet.</summary>
public sealed class DecorationSessionTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so each gets its own scene,
    /// and Dispose ends it before the static RoomManager.Instance is used by the next case of this
    /// class.
    /// </summary>
    private readonly PetScene _scene = new();

    public DecorationSessionTests()
    {
        Rooms.CreateFurnitureFromNetData(new FurnitureNetData { id = "box", typeName = "Box", posX = 1.5f, posZ = 1.5f });
        _scene.Room.Step(60);
    }

    public void Dispose() => _scene.Dispose();

    private static RoomManager Rooms => RoomManager.Instance!;

    /// <summary>
    /// Looked up by id on each access, so an assertion after a rollback reads the object the
    /// manager holds then, not one cached before it.
    /// </summary>
    private GameObject Box => Rooms.GetFurnitureById("box")!.gameObject!;

    /// <summary>
    /// RootUI is inactive outside decoration, so the search has to include inactive objects.
    /// </summary>
    private GameObject RootUI => _scene.Room.World.FindIncludingInactive("RootUI")!;

    private bool ObstacleOn => Box.GetComponent<NavMeshObstacle>()!.Enabled;

    /// <summary>Enters through the host and moves the piece, as an edit would.</summary>
    private void EnterAndMoveBox()
    {
        // Entering must come before the move: the snapshot then holds x 1.5, and -1 counts as an
        // edit that a cancel can undo.
        _scene.Send("decorate.enter", """{"roomUserId":"u1"}""");
        Box.Transform.Position = new Vector3(-1f, 0f, -1f);
    }

    private void StepPastExit() => _scene.Room.Step(60);

    [Fact]
    public void Entering_hides_the_pet_turns_obstacles_off_and_shows_RootUI_and_leaving_undoes_it_over_the_exit_step()
    {
        Assert.False(RootUI.ActiveSelf);
        Assert.True(ObstacleOn);

        EnterAndMoveBox();
        Assert.True(Rooms.IsDecorationEnabled);
        Assert.True(Rooms.IsPlayerMovementBlocked);
        Assert.False(_scene.Pet.ActiveSelf);
        Assert.False(ObstacleOn);
        Assert.True(RootUI.ActiveSelf);

        _scene.Send("decorate.exit", """{"reason":"save"}""");
        Assert.False(Rooms.IsDecorationEnabled);
        Assert.False(RootUI.ActiveSelf);
        // Between the exit message and the later steps the mode is already off, yet the finalizing
        // flag still blocks movement and the pet stays hidden.
        Assert.True(Rooms.IsDecorationExitFinalizing);
        Assert.True(Rooms.IsPlayerMovementBlocked);
        Assert.False(_scene.Pet.ActiveSelf);

        StepPastExit();
        Assert.False(Rooms.IsPlayerMovementBlocked);
        Assert.True(_scene.Pet.ActiveSelf);
        Assert.True(ObstacleOn);
        Assert.Equal(-1f, Box.Transform.Position.X, 3); // a save keeps the edit
    }

    /// <summary>
    /// A non-empty reason decides alone and is compared with its case, so "Cancel" keeps the edit
    /// even beside a cancel action. The action counts when the reason is missing or empty, and with
    /// neither the exit keeps the edit.
    /// </summary>
    [Theory]
    [InlineData("""{"reason":"cancel"}""", true)]
    [InlineData("""{"action":"cancel"}""", true)]
    [InlineData("""{"reason":"Cancel","action":"cancel"}""", false)]
    [InlineData("""{"reason":"","action":"cancel"}""", true)]
    [InlineData("""{}""", false)]
    public void Exit_restores_the_snapshot_only_for_the_exact_cancel_reason(string data, bool restored)
    {
        EnterAndMoveBox();
        _scene.Send("decorate.exit", data);
        StepPastExit();

        Assert.False(Rooms.IsDecorationEnabled);
        Assert.Equal(restored ? 1.5f : -1f, Box.Transform.Position.X, 3);
    }

    [Fact]
    public void Exit_while_not_decorating_only_keeps_the_mode_off()
    {
        using var cap = Log.Capture();
        _scene.Send("decorate.exit", """{"reason":"cancel"}""");
        // The message shows that the request was taken as a repeat of the off state, so no exit
        // step starts and movement is not blocked.
        Assert.Contains("[RoomManager] Ignore repeated decoration state: False", cap.Of(LogLevel.Debug));
        Assert.False(Rooms.IsPlayerMovementBlocked);
        Assert.Equal(1.5f, Box.Transform.Position.X, 3);
    }

    [Fact]
    public void Cancel_rolls_back_and_a_second_cancel_finds_the_mode_off()
    {
        EnterAndMoveBox();
        _scene.Send("room.decorate.cancel", "{}");
        Assert.False(Rooms.IsDecorationEnabled);
        Assert.Equal(1.5f, Box.Transform.Position.X, 3);
        Assert.False(Rooms.HasDecorationSnapshot);

        // The box is moved again after the first cancel. Were the old snapshot still in use, the
        // second cancel would bring it back to 1.5 instead of leaving it at 0.5.
        Box.Transform.Position = new Vector3(0.5f, 0f, 0.5f);
        _scene.Send("room.decorate.cancel", "{}");
        Assert.Equal(0.5f, Box.Transform.Position.X, 3);
    }

    [Fact]
    public void Toggled_on_without_a_snapshot_a_cancel_keeps_the_furniture()
    {
        // Toggling directly turns the mode on without taking the snapshot that decorate.enter
        // takes, which leaves the cancel nothing to restore while it still ends the mode.
        Rooms.ToggleDecoration();
        Box.Transform.Position = new Vector3(0.5f, 0f, 0.5f);
        using var cap = Log.Capture();
        _scene.Send("room.decorate.cancel", "{}");
        Assert.Contains("[RoomManager] 无有效装修快照，跳过回滚(保持当前家具)", cap.Of(LogLevel.Warning));
        Assert.False(Rooms.IsDecorationEnabled);
        Assert.Equal(0.5f, Box.Transform.Position.X, 3);
    }

    /// <summary>
    /// An unlocked message leaves both the mode and the edit at -1 alone. A locked one acts like a
    /// cancel: the box returns to 1.5 and the mode ends.
    /// </summary>
    [Theory]
    [InlineData("""{"locked":false}""", true, -1f)]
    [InlineData("""{"locked":true,"reason":"other device"}""", false, 1.5f)]
    public void Locked_rolls_back_and_leaves_only_when_locked(string data, bool stillDecorating, float boxX)
    {
        EnterAndMoveBox();
        _scene.Send("room.decorate.locked", data);
        Assert.Equal(stillDecorating, Rooms.IsDecorationEnabled);
        Assert.Equal(boxX, Box.Transform.Position.X, 3);

        // There is no lock state: entering again is accepted.
        _scene.Send("room.decorate.locked", """{"locked":true}""");
        _scene.Send("decorate.enter", "{}");
        Assert.True(Rooms.IsDecorationEnabled);
    }

    [Fact]
    public void Entering_again_during_the_exit_step_keeps_the_pet_hidden_and_the_obstacles_off()
    {
        EnterAndMoveBox();
        _scene.Send("decorate.exit", "{}");
        // Five steps stop inside the exit step, where the second enter arrives. The 120 that
        // follow outlast it, so a leftover finish would show the pet and turn the obstacles on
        // again.
        _scene.Room.Step(5);
        _scene.Send("decorate.enter", "{}");
        _scene.Room.Step(120);

        Assert.True(Rooms.IsDecorationEnabled);
        Assert.False(Rooms.IsDecorationExitFinalizing);
        Assert.False(_scene.Pet.ActiveSelf);
        Assert.False(ObstacleOn);
    }

    [Fact]
    public void A_second_enter_takes_a_fresh_snapshot()
    {
        EnterAndMoveBox();
        _scene.Send("decorate.enter", "{}");
        Box.Transform.Position = new Vector3(0.5f, 0f, 0.5f);
        _scene.Send("room.decorate.cancel", "{}");
        // The second snapshot was taken with the box at -1, so the cancel goes back there, neither
        // to the first 1.5 nor to the later 0.5.
        Assert.Equal(-1f, Box.Transform.Position.X, 3);
    }

    [Fact]
    public void Unreadable_data_changes_nothing()
    {
        var jni = JNIToAndroidManager.Instance!;
        using var cap = Log.Capture();
        // The handlers are called directly so that text which is not JSON reaches their own
        // parsing.
        jni.OnDecorateEnter("not json");
        Assert.False(Rooms.IsDecorationEnabled);
        Assert.Contains(cap.Of(LogLevel.Error), m => m.StartsWith("[JNI] OnDecorateEnter", StringComparison.Ordinal));

        // The mode is on for these three calls, so a handler that treated bad data as a lock or an
        // exit would be seen to end it.
        EnterAndMoveBox();
        jni.OnDecorateLocked("not json");
        jni.OnDecorateExit("not json");
        jni.OnFurnitureSaveResult("not json");
        Assert.True(Rooms.IsDecorationEnabled);
        Assert.Contains(cap.Of(LogLevel.Warning), m => m.StartsWith("[JNI] OnDecorateLocked", StringComparison.Ordinal));
        Assert.Contains(cap.Of(LogLevel.Error), m => m.StartsWith("[JNI] OnDecorateExit", StringComparison.Ordinal));
    }

    [Fact]
    public void Placing_outside_decoration_enters_it_with_a_snapshot_so_a_cancel_removes_the_piece()
    {
        _scene.Send("furniture.place", """{"furnitureId":"chair_1","typeName":"Box","position":{"x":-1.5,"y":0,"z":-1.5}}""");
        Assert.True(Rooms.IsDecorationEnabled);
        Assert.Equal("chair_1", Rooms.SelectedFurnitureId);
        Assert.NotNull(Rooms.GetFurnitureById("chair_1"));

        // The snapshot was taken before the chair was added, so restoring it leaves the box alone
        // and also empties the selection.
        _scene.Send("room.decorate.cancel", "{}");
        _scene.Room.Step();
        Assert.Null(Rooms.GetFurnitureById("chair_1"));
        Assert.Equal(["box"], Rooms.GetAllFurniture().Select(f => f.id));
        Assert.Equal(string.Empty, Rooms.SelectedFurnitureId);
    }

    [Fact]
    public void Furniture_updates_are_ignored_while_decorating()
    {
        EnterAndMoveBox();
        // An empty list names no box, so applying it would take the box away. The 60 steps give a
        // delayed update time to show.
        _scene.Send("room.furniture.updated", """{"roomUserId":"","furnitureList":[]}""");
        _scene.Room.Step(60);
        Assert.Equal(["box"], Rooms.GetAllFurniture().Select(f => f.id));
    }

    [Fact]
    public void A_selected_id_that_matches_no_piece_is_kept_and_clearing_its_highlight_does_nothing()
    {
        Rooms.SetSelectedFurnitureId("ghost");
        Assert.Equal("ghost", Rooms.SelectedFurnitureId);
        Rooms.ClearCurrentSelectionHighlight();
        Assert.Equal("ghost", Rooms.SelectedFurnitureId);
        Rooms.ClearSelectedFurnitureId();
        Assert.Equal(string.Empty, Rooms.SelectedFurnitureId);
    }
}
