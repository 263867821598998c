/*
 * Checks the five-button furniture strip in a PanelRoom, whose constructor has already turned
 * decoration on and let the panels start. Each test gets its own room, since xUnit builds a new
 * instance per test, and Dispose tears it down. Clicks are made by handing an item, looked up by
 * id, straight to OnItemClicked; the outcome is read from the RoomManager and the captured log.
 */
using PetRoom.Engine;

namespace PetRoom.View.Tests.UI;

/// <summary>The developer furniture strip: five buttons in a centred row that select a piece the room has and add one it lacks.</summary>
public sealed class SelectUITests : IDisposable
{
    private readonly PanelRoom _room = new();

    public void Dispose() => _room.Dispose();

    private SelectUI.SelectItem Item(string id) => _room.Select.Items.Single(i => i.id == id);

    [Fact]
    public void Five_buttons_two_known_pieces_and_three_new_ones_each_showing_its_type_in_a_centred_row()
    {
        var items = _room.Select.Items;
        Assert.Equal(5, items.Count);
        var known = items.Take(2).ToList();
        // Membership and difference are checked instead of fixed ids, so any two distinct entries
        // of Known will pass.
        Assert.All(known, i => Assert.Contains((i.id, i.typeName), MockFurnitureStrip.Known));
        Assert.NotEqual(known[0].id, known[1].id);
        Assert.Equal(["furniture_1", "furniture_2", "furniture_3"], items.Skip(2).Select(i => i.id));
        Assert.All(items.Skip(2), i => Assert.Contains(i.typeName, MockFurnitureStrip.NewTypeNames));
        Assert.All(items, i => Assert.Equal(i.typeName, i.text.text));

        var row = _room.Select.contentParent!;
        Assert.Equal(TextAnchor.MiddleCenter, row.GetComponent<HorizontalLayoutGroup>()!.childAlignment);
        // Five buttons of 120 and four gaps of 10 give 600 + 40 = 640 wide, at a height of 60.
        Assert.Equal(new System.Numerics.Vector2((5 * 120) + (4 * 10), 60), row.sizeDelta);
    }

    [Fact]
    public void A_click_outside_decoration_only_warns()
    {
        _room.Manager.SetDecorationEnabled(false);
        var before = _room.Manager.GeneratedFurnitureList.Count;

        using var log = Log.Capture();
        // The id is one of the new pieces, so a click that got past the mode check would raise the
        // count.
        _room.Select.OnItemClicked(Item("furniture_1"));

        Assert.Contains("[SelectUI] 非装修模式，无法操作", log.Of(LogLevel.Warning));
        Assert.Equal(before, _room.Manager.GeneratedFurnitureList.Count);
    }

    [Fact]
    public void A_click_adds_a_piece_the_room_does_not_have()
    {
        _room.Select.OnItemClicked(Item("furniture_2"));

        var added = _room.Manager.GetFurnitureById("furniture_2");
        Assert.NotNull(added);
        Assert.Equal(Item("furniture_2").typeName, added.typeName);
    }

    [Fact]
    public void A_click_on_a_piece_the_room_has_selects_it_alone()
    {
        var item = _room.Select.Items[0];
        var piece = _room.Piece(item.id, item.typeName);
        var other = _room.Piece("chair_5");
        // Another piece is selected beforehand, so the test also shows that the click clears an
        // earlier selection.
        other.SetSelected(true);
        var count = _room.Manager.GeneratedFurnitureList.Count;

        _room.Select.OnItemClicked(item);

        Assert.Equal(item.id, _room.Manager.SelectedFurnitureId);
        Assert.Equal((true, false), (piece.IsSelected(), other.IsSelected()));
        Assert.Equal(count, _room.Manager.GeneratedFurnitureList.Count);
    }
}
