/*
 * Drives the demo host's decoration mode through key presses in the loaded room and checks the
 * room manager's state and the logged save result. Each test starts from an opened room, because
 * the constructor steps frames until the room's init success is logged. One press of the decorate
 * key enters the mode and a second leaves it, while cancel puts moved pieces back. The save answer
 * is also tested alone, from the document text to the success flag.
 */
using System.Text.Json;
using PetRoom.Desktop;
using PetRoom.Engine;
using PetRoom.View;

namespace PetRoom.Desktop.Tests.Host;

/// <summary>The demo host's decoration keys in the packaged room: enter, save (answered from the document), cancel, leave.</summary>
public sealed class DemoDecorationTests : IDisposable
{
    private readonly DemoRoom _room = new();

    public DemoDecorationTests() => _room.StepUntilOpen();

    public void Dispose() => _room.Dispose();

    private static RoomManager Rooms => RoomManager.Instance!;

    private static bool SaveSucceeded(string envelope)
    {
        using var doc = JsonDocument.Parse(envelope);
        Assert.Equal("room.furniture.save.result", doc.RootElement.GetProperty("event").GetString());
        return doc.RootElement.GetProperty("data").GetProperty("success").GetBoolean();
    }

    [Fact]
    public void An_overlapping_room_is_refused_and_stays_in_decoration_until_cancelled_and_a_clear_room_saves()
    {
        _room.Press(DemoHost.DecorateKey);
        Assert.True(Rooms.IsDecorationEnabled);
        var pieces = Rooms.GetAllFurniture().Where(RoomManager.IsFloorBlockingFurnitureInstance).ToList();
        Assert.True(pieces.Count >= 2, "the demo room has floor pieces");
        var before = pieces[1].gameObject!.Transform.Position;
        // Both pieces now share one exact position, a certain overlap for the save to refuse.
        pieces[1].gameObject!.Transform.Position = pieces[0].gameObject!.Transform.Position;

        _room.Press(DemoHost.SaveKey);
        _room.StepUntilLogged("""[DemoHost] Save result: {"event":"room.furniture.save.result","data":{"success":false,"message":"家具重叠，无法保存"}}""");
        Assert.True(Rooms.IsDecorationEnabled);

        _room.Press(DemoHost.CancelKey);
        Assert.False(Rooms.IsDecorationEnabled);
        // The piece is fetched again by id, so the check holds whether cancelling moved the old
        // object back or built a new one.
        var restored = Rooms.GetFurnitureById(pieces[1].id)!.gameObject!.Transform.Position;
        Assert.True(System.Numerics.Vector3.Distance(before, restored) < 0.01f, $"restored to {before}, is {restored}");

        _room.Press(DemoHost.DecorateKey);
        // The untouched layout decides what to expect: with no overlaps the save ends decoration,
        // with one or more it is refused and the mode stays on.
        Rooms.DetectFurnitureOverlaps(out var overlaps);
        _room.Press(DemoHost.SaveKey);
        _room.World.StepFrames(3, 1d / 60d);
        Assert.Equal(overlaps.Count > 0, Rooms.IsDecorationEnabled);
    }

    [Fact]
    public void The_decorate_key_leaves_decoration_keeping_the_edits()
    {
        _room.Press(DemoHost.DecorateKey);
        var piece = Rooms.GetAllFurniture()[0];
        piece.gameObject!.Transform.Position += new System.Numerics.Vector3(0.2f, 0f, 0f);
        var moved = piece.gameObject.Transform.Position;

        _room.Press(DemoHost.DecorateKey);
        Assert.False(Rooms.IsDecorationEnabled);
        Assert.Equal(moved, Rooms.GetFurnitureById(piece.id)!.gameObject!.Transform.Position);
    }

    /// <summary>
    /// Of these cases only an explicit false in overlapDetected lets the save succeed. The second
    /// is refused although its count is 0, and a missing flag, text that is not JSON and null are
    /// each refused without an exception.
    /// </summary>
    [Theory]
    [InlineData("""{"furnitureList":[],"overlapDetected":false,"overlapCount":0,"overlapFurnitureIds":[]}""", true)]
    [InlineData("""{"furnitureList":[],"overlapDetected":true,"overlapCount":0,"overlapFurnitureIds":[]}""", false)]
    [InlineData("""{"furnitureList":[]}""", false)]
    [InlineData("""not json""", false)]
    [InlineData(null, false)]
    public void The_save_result_follows_the_documents_overlap_flag_and_refuses_what_it_cannot_read(string? document, bool success)
        => Assert.Equal(success, SaveSucceeded(DemoHost.BuildSaveResultEnvelope(document)));

    [Fact]
    public void The_help_line_and_the_decoration_hint_name_the_decoration_keys()
    {
        Assert.All(["D:", "V:", "X:"], key => Assert.Contains(key, DemoHost.KeyHelp, StringComparison.Ordinal));
        Assert.Equal(DecorationHint.WithDemoKeys, DecorationHint.For(_room.Host).Text);
        Assert.False(DecorationHint.IsShown(_room.World));
        _room.Press(DemoHost.DecorateKey);
        Assert.True(DecorationHint.IsShown(_room.World));
    }
}
