/*
 * Tests the pet list in a running room with its panels, from the layout of the rows to the visit
 * messages sent to the host. Most row clicks go through simulated pointer input, so position and
 * hit testing take part; where only the effect matters, the row handler is called directly. A
 * visit changes the row colours, the guest held by the room entry and the decoration switch, and
 * the tests check these together. Decoration is on at the start, so tests that need a visit to be
 * allowed call ShowPanelsOutsideDecoration first.
 */
using System.Numerics;
using PetRoom.Engine;

namespace PetRoom.View.Tests.UI;

/// <summary>The developer pet list in the room scene: its rows, and visiting a pet's room and coming back from it.</summary>
public sealed class ListUITests : IDisposable
{
    /// <summary>
    /// The switch's colour as set in the scene, which has to come back when a visit ends.
    /// </summary>
    private static readonly Color SceneRootButtonColour = new(0.99f, 0.83f, 0.45f, 1f);

    private readonly PanelRoom _room = new();

    public void Dispose() => _room.Dispose();

    private ListUI List => _room.List;

    private MainUI Main => _room.Main;

    private RoomEntry Entry => _room.World.FindObjectOfType<RoomEntry>()!;

    /// <summary>
    /// Finds a row by its pet's name and throws when the name is missing or appears twice, so the
    /// mock pets must keep distinct names.
    /// </summary>
    private ListUI.Row Row(string petName) => List.Rows.Single(r => r.pet.petName == petName);

    /// <summary>A real press and release on the row's centre.</summary>
    private void ClickOn(ListUI.Row row)
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        row.gameObject.GetComponent<UIRect>()!.GetWorldCorners(corners);
        var centre = new Vector2((corners[0].X + corners[2].X) / 2f, (corners[0].Y + corners[2].Y) / 2f);
        // Press and release each get a step of their own, so the room meets them in separate
        // frames, as with a real click.
        _room.Input.Press(centre).Next();
        _room.Room.Step();
        _room.Input.Release().Next();
        _room.Room.Step();
    }

    /// <summary>
    /// The buttons that disappear during a visit and return after it.
    /// </summary>
    private Button[] EditButtons => [Main.ResetBtn!, Main.RotationBtn!, Main.DeleteBtn!, Main.WeatherBtn!];

    [Fact]
    public void At_start_each_mock_pet_has_a_row_from_the_top_with_its_label_and_the_own_pet_stands_out()
    {
        Assert.Equal(PetList.MockPets().Select(p => p.petName), List.Rows.Select(r => r.pet.petName));
        Assert.Equal("[我的] 小红果  Lv.1", Row("小红果").label.text);
        Assert.Equal("[离线] 小黄果  Lv.2", Row("小黄果").label.text);
        Assert.Equal("[在线] 小彩虹果  Lv.5", Row("小彩虹果").label.text);
        Assert.All(List.Rows, r => Assert.Equal((24, Color.Black, TextAnchor.MiddleCenter), (r.label.fontSize, r.label.color, r.label.alignment)));
        Assert.Equal(List.myPetColor, Row("小红果").background.color);
        // The own pet is the first mock pet, so the rows after it are the ones in plain white.
        Assert.All(List.Rows.Skip(1), r => Assert.Equal(Color.White, r.background.color));
        Assert.Null(List.CurrentRow);

        // 50 high, 10 apart, the first at the panel's top.
        var panelTop = ScreenRect(List.GetComponent<UIRect>()!).YMax;
        for (var i = 0; i < List.Rows.Count; i++)
        {
            var row = ScreenRect(List.Rows[i].gameObject.GetComponent<UIRect>()!);
            // Screen y grows upward, so each row's top lies 60 lower than the one before: the
            // third row, at i = 2, starts 120 below the panel's top.
            Assert.Equal((panelTop - (i * 60f), 50f), (row.YMax, row.height));
        }
    }

    [Fact]
    public void The_rows_sit_clear_of_the_decoration_panel_and_the_furniture_strip()
    {
        var list = ScreenRect(List.GetComponent<UIRect>()!);
        var others = new[] { Main.GetComponent<UIRect>()!, _room.Select.contentParent! }.Select(ScreenRect);

        Assert.All(others, other => Assert.False(Overlap(list, other), $"{list} overlaps {other}"));
        var (width, height) = Screen.SizeOf(_room.World);
        Assert.True(list.XMin >= 0f && list.YMin >= 0f && list.XMax <= width && list.YMax <= height, $"{list} is not inside {width}x{height}");
    }

    [Fact]
    public void Another_pets_row_starts_the_visit_and_the_own_pets_row_ends_it()
    {
        // Decoration has to be left first, or the click would be refused with a notice.
        _room.ShowPanelsOutsideDecoration();
        var rootColour = Main.rootButton!.GetComponent<Image>()!;
        using var log = Log.Capture();

        ClickOn(Row("小蓝果"));

        Assert.Same(Row("小蓝果"), List.CurrentRow);
        Assert.Equal(List.selectedColor, Row("小蓝果").background.color);
        // The own pet's row is among these: it gives up its special colour once another row is
        // chosen.
        Assert.All(List.Rows.Where(r => r != List.CurrentRow), r => Assert.Equal(List.normalColor, r.background.color));
        // The pet's name serves as the room id in the message.
        Assert.Equal(["""{"roomUserId":"小蓝果"}"""], _room.Sent("room.visit.enter"));
        Assert.True(Entry.IsInOtherRoom);
        var guest = Entry.GetOtherPlayer()!.GetComponent<View.Player>()!;
        Assert.Equal(("小蓝果", 2, true, false), (guest.PetName, guest.Level, guest.IsOnline, guest.IsLocalControlled));
        Assert.Contains(log.Of(LogLevel.Info), l => l.StartsWith("[ListUI] 正在访问 小蓝果 的房间", StringComparison.Ordinal));

        // The decoration switch is off while the visit lasts, and the edit buttons are gone.
        Assert.False(Main.rootButton.interactable);
        Assert.Equal(Main.disabledColor, rootColour.color);
        Assert.Equal(DecorationButtonState.VisitingLabel, Main.rootButton.GetComponentInChildren<Label>()!.text);
        Assert.All(EditButtons, b => Assert.False(b.GameObject.ActiveSelf));
        // A click on the disabled switch must change nothing, so decoration stays off during the
        // visit.
        Main.rootButton.Click();
        Assert.False(_room.Manager.IsDecorationEnabled);

        ClickOn(Row("小红果"));
        _room.Room.Step();

        // The leave message names the room that was visited, not the own room.
        Assert.Equal(["""{"roomUserId":"小蓝果"}"""], _room.Sent("room.visit.leave"));
        Assert.False(Entry.IsInOtherRoom);
        Assert.Null(Entry.GetOtherPlayer());
        Assert.True(_room.Manager.IsInMyRoom());
        // Once clicked, the own row shows the selected colour and not the one it had at the start.
        Assert.Equal(List.selectedColor, Row("小红果").background.color);
        Assert.True(Main.rootButton.interactable);
        Assert.Equal(SceneRootButtonColour, rootColour.color);
        Assert.Equal(DecorationButtonState.StartLabel, Main.rootButton.GetComponentInChildren<Label>()!.text);
        Assert.All(EditButtons, b => Assert.True(b.GameObject.ActiveSelf));
    }

    [Fact]
    public void The_own_pets_row_without_a_visit_sends_nothing_and_leaves_the_switch_usable()
    {
        // Calls recorded during start-up are dropped, so only those caused by the click are
        // examined.
        _room.Host.Calls.Clear();

        List.OnRowClicked(Row("小红果"));

        Assert.Empty(_room.Sent("room.visit.leave"));
        Assert.True(Main.rootButton!.interactable);
        Assert.True(_room.Manager.IsDecorationEnabled);
    }

    [Fact]
    public void While_decorating_another_pet_is_refused_with_a_notice_that_goes_away_by_itself()
    {
        using var log = Log.Capture();

        ClickOn(Row("小绿果"));

        // The whole list is compared, so the refusal must log this one warning and no other.
        Assert.Equal([ListUI.DecorationWarning], log.Of(LogLevel.Warning));
        Assert.Equal(ListUI.DecorationNotice, List.ShownNotice);
        Assert.Empty(_room.Sent("room.visit.enter"));
        Assert.False(Entry.IsInOtherRoom);
        Assert.Null(Entry.GetOtherPlayer());
        Assert.True(Main.rootButton!.interactable);

        // At 60 steps a second the notice is checked 5 steps before its time is up, then 5 steps
        // after it. The margin leaves room for the steps already taken by the click.
        _room.Room.Step((int)(ListUI.NoticeSeconds * 60) - 5);
        Assert.NotNull(List.ShownNotice);
        _room.Room.Step(10);
        Assert.Null(List.ShownNotice);
    }

    [Fact]
    public void Without_a_room_entry_another_pet_logs_the_error_and_nothing_starts()
    {
        _room.ShowPanelsOutsideDecoration();
        // Removed after the panels are set up and before the click, so the missing entry is met
        // only by the row handler. The Entry property must not be relied on after this.
        EngineObject.DestroyImmediate(Entry);
        using var log = Log.Capture();

        List.OnRowClicked(Row("小紫果"));

        Assert.Equal([ListUI.MissingRoomEntryError], log.Of(LogLevel.Error));
        Assert.Empty(_room.Sent("room.visit.enter"));
        // A visit that could not start must not leave the switch disabled.
        Assert.True(Main.rootButton!.interactable);
    }

    /// <summary>
    /// The comparisons are strict, so rectangles that only touch don't overlap: one ending at x =
    /// 10 and one starting at 10 fail 10 &lt; 10.
    /// </summary>
    private static bool Overlap(Rect a, Rect b) => a.XMin < b.XMax && b.XMin < a.XMax && a.YMin < b.YMax && b.YMin < a.YMax;

    /// <summary>
    /// Corners 0 and 2 are opposite each other, so their difference gives the width and height and
    /// the other two aren't needed.
    /// </summary>
    private static Rect ScreenRect(UIRect rect)
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        rect.GetWorldCorners(corners);
        return new Rect(corners[0].X, corners[0].Y, corners[2].X - corners[0].X, corners[2].Y - corners[0].Y);
    }
}
