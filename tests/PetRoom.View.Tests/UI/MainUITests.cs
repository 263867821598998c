/*
 * Tests the decoration panel in a running room: how its buttons are wired, how the switch looks,
 * and what rotating, deleting, resetting, the pet action and the test message do. Most tests
 * invoke a button's onClick and then read the piece, the room manager, the animator or the calls
 * recorded by the host; only the icon test uses simulated pointer input. The room starts with
 * decoration on, so a test that needs it off switches it off itself. The rules for the switch's
 * state and for the next pet action are static functions and are tested directly with tables of
 * values.
 */
using System.Numerics;
using PetRoom.Engine;

namespace PetRoom.View.Tests.UI;

/// <summary>The decoration panel: its start-up wiring, the switch's state, the edit buttons' rules and the developer buttons.</summary>
public sealed class MainUITests : IDisposable
{
    private readonly PanelRoom _room = new();

    public void Dispose() => _room.Dispose();

    private MainUI Main => _room.Main;

    private Button[] AllButtons => [Main.rootButton!, Main.WeatherBtn!, Main.ResetBtn!, Main.RotationBtn!, Main.DeleteBtn!, Main.ToAndroidBtn!, Main.HelloBtn!];

    [Fact]
    public void At_start_every_button_has_one_handler_and_small_labels_and_rotate_and_delete_show_their_icons()
    {
        // Exactly one handler: with none the button would do nothing, and with two a single press
        // would act twice.
        Assert.All(AllButtons, b => Assert.Equal(1, b.onClick.ListenerCount));
        // Inactive labels are included because the rotate and delete buttons hide theirs.
        Assert.All(AllButtons, b => Assert.Equal(MainUI.LabelFontSize, b.GetComponentInChildren<Label>(includeInactive: true)!.fontSize));
        Assert.Equal(DecorationButtonState.DecoratingLabel, Main.rootButton!.GetComponentInChildren<Label>()!.text);

        foreach (var button in new[] { Main.RotationBtn!, Main.DeleteBtn! })
        {
            var icon = button.Transform.Find(MainUI.ActionIconName)!.GetComponent<Image>()!;
            Assert.NotNull(icon.sprite);
            // The button's own image is fully transparent, so only the child icon is seen.
            Assert.Equal(0f, button.GetComponent<Image>()!.color.a);
            Assert.Null(button.GetComponentInChildren<Label>()); // the text is hidden
        }
    }

    [Fact]
    public void A_pressed_icon_button_shows_its_selected_icon_until_released()
    {
        var button = Main.RotationBtn!;
        var icon = button.Transform.Find(MainUI.ActionIconName)!.GetComponent<Image>()!;
        // Kept from before the press, so the last check can show that the very same sprite comes
        // back.
        var normal = icon.sprite;
        var centre = button.GetComponent<UIRect>()!.Position;
        var at = new Vector2(centre.X, centre.Y);

        _room.Input.Press(at).Next();
        // The icon changes only once a step has handled the input, so both press and release are
        // followed by one.
        _room.Room.Step();
        Assert.NotSame(normal, icon.sprite);
        Assert.EndsWith("_selected", icon.sprite!.Name, StringComparison.Ordinal);

        _room.Input.Release().Next();
        _room.Room.Step();
        Assert.Same(normal, icon.sprite);
    }

    /// <summary>
    /// Outside the own room the decorating flag makes no difference: the last two rows differ only
    /// in it and expect the same result.
    /// </summary>
    [Theory]
    [InlineData(true, false, true, DecorationButtonState.StartLabel, true)]
    [InlineData(true, true, true, DecorationButtonState.DecoratingLabel, true)]
    [InlineData(false, false, false, DecorationButtonState.VisitingLabel, false)]
    [InlineData(false, true, false, DecorationButtonState.VisitingLabel, false)]
    public void The_switch_works_only_in_the_own_room_and_a_visit_hides_the_edit_buttons(bool ownRoom, bool decorating, bool interactable, string label, bool shown)
    {
        var normal = new Color(0.9f, 0.8f, 0.4f);
        var state = DecorationButtonState.For(ownRoom, decorating, normal, Main.disabledColor);

        Assert.Equal((interactable, label, shown), (state.Interactable, state.Label, state.EditButtonsShown));
        // In the own room the colour passed in is used unchanged; on a visit it is the panel's
        // disabled colour, which is expected to be this mid grey.
        Assert.Equal(ownRoom ? normal : new Color(0.5f, 0.5f, 0.5f, 1f), state.Color);
    }

    [Fact]
    public void The_root_button_can_be_greyed_out_and_back_to_its_own_colour()
    {
        var graphic = Main.rootButton!.GetComponent<Image>()!;
        var own = graphic.color;
        Assert.Equal(new Color(0.99f, 0.83f, 0.45f, 1f), own); // the scene's colour, not the default the first refresh had

        // Disabling must remember the button's own colour and not lose it, since the step back is
        // checked against the colour read at the start.
        Main.SetRootButtonDisabled();
        Assert.False(Main.rootButton.interactable);
        Assert.Equal(Main.disabledColor, graphic.color);

        Main.SetRootButtonNormal();
        Assert.True(Main.rootButton.interactable);
        Assert.Equal(own, graphic.color);
    }

    [Fact]
    public void A_switch_wired_after_the_panel_was_made_is_still_given_back_its_own_colour()
    {
        var own = new Color(0.2f, 0.4f, 0.6f, 1f);
        var switchObject = new GameObject("LateSwitch", _room.World);
        switchObject.AddComponent<UIRect>();
        switchObject.AddComponent<Image>().color = own;
        var panel = new GameObject("LatePanel", _room.World).AddComponent<MainUI>();
        // The switch is assigned only after AddComponent has made the panel, so its colour can't
        // be read at that moment. The panel has to pick it up later, before the first call that
        // greys it out.
        panel.rootButton = switchObject.AddComponent<Button>();
        _room.Room.Step();

        panel.SetRootButtonDisabled();
        panel.SetRootButtonNormal();

        Assert.Equal(own, switchObject.GetComponent<Image>()!.color);
    }

    /// <summary>
    /// The first row meets neither condition and expects the warning about decoration mode, so that
    /// check comes before the one for a selection.
    /// </summary>
    [Theory]
    [InlineData(false, false, "[MainUI] 旋转失败：装修模式未开启")]
    [InlineData(true, false, "[MainUI] 旋转失败：未选中任何物体，请先点击选择")]
    [InlineData(true, true, null)]
    public void Rotate_turns_the_selected_piece_and_otherwise_only_warns(bool decorating, bool selected, string? warning)
    {
        var piece = _room.Piece("chair_9");
        if (selected) Main.SetSelectedObject(piece);
        if (!decorating) _room.Manager.SetDecorationEnabled(false);
        // Read after the set-up, so only a turn made by the button counts as a difference.
        var before = piece.Transform.Rotation;

        // The capture starts after the set-up, so a warning logged while selecting or leaving
        // decoration can't spoil the check for no warnings.
        using var log = Log.Capture();
        Main.RotationBtn!.onClick.Invoke();

        if (warning is null)
        {
            Assert.NotEqual(before, piece.Transform.Rotation);
            Assert.Empty(log.Of(LogLevel.Warning));
        }
        else
        {
            Assert.Equal(before, piece.Transform.Rotation);
            Assert.Contains(warning, log.Of(LogLevel.Warning));
        }
    }

    /// <summary>
    /// Unlike the rotate table, the first row has a piece selected, so the refusal can only come
    /// from decoration being off.
    /// </summary>
    [Theory]
    [InlineData(false, true, "[MainUI] 删除失败：装修模式未开启")]
    [InlineData(true, false, "[MainUI] 删除失败：未选中任何物体，请先点击选择")]
    [InlineData(true, true, null)]
    public void Delete_removes_the_selected_piece_and_clears_the_selection_and_otherwise_only_warns(bool decorating, bool selected, string? warning)
    {
        var piece = _room.Piece("chair_9");
        // Decoration is switched off before the selection is made, so the mode change can't affect
        // the selection set up below.
        if (!decorating) _room.Manager.SetDecorationEnabled(false);
        if (selected)
        {
            // The selection is held in two places, as an id in the room manager and as an object
            // in the panel, and the test sets both.
            _room.Manager.SetSelectedFurnitureId("chair_9");
            Main.SetSelectedObject(piece);
        }

        using var log = Log.Capture();
        Main.DeleteBtn!.onClick.Invoke();

        if (warning is null)
        {
            Assert.Null(_room.Manager.GetFurnitureById("chair_9"));
            // No selection is an empty string here, not null.
            Assert.Equal("", _room.Manager.SelectedFurnitureId);
        }
        else
        {
            Assert.NotNull(_room.Manager.GetFurnitureById("chair_9"));
            Assert.Contains(warning, log.Of(LogLevel.Warning));
        }
    }

    [Fact]
    public void Reset_puts_every_piece_back_where_it_was_built()
    {
        var piece = _room.Piece("chair_9");
        var home = piece.Transform.Position;
        // The piece is moved directly, without the panel being told, so the reset must know the
        // built position from somewhere other than the move.
        piece.Transform.Position = home + new Vector3(1f, 0f, 0.5f);

        Main.ResetBtn!.onClick.Invoke();

        Assert.Equal(home, piece.Transform.Position);
    }

    [Fact]
    public void Selecting_an_object_leaves_it_the_only_selected_piece()
    {
        var first = _room.Piece("chair_1");
        var second = _room.Piece("chair_2");
        // The first piece is marked without going through the panel, so the panel can't rely on
        // its own last selection to know what to deselect.
        first.SetSelected(true);

        Main.SetSelectedObject(second);
        Assert.Equal((false, true), (first.IsSelected(), second.IsSelected()));

        Main.ClearSelectedObject();
        Assert.False(second.IsSelected());
    }

    /// <summary>
    /// A quiet stand-in pet in view (the room's own pet plays idle actions of its own and is hidden while decorating),
    /// with the panel shown as a build that shows it outside decoration would.
    /// </summary>
    private Animator PetInViewWithPanel()
    {
        // The order matters: leaving decoration comes first, with a step to let it take effect,
        // and only then is the panel shown again.
        _room.Manager.SetDecorationEnabled(false);
        _room.Room.Step();
        // The ordinary lookup is not enough, as the panel may be inactive at this point.
        _room.World.FindIncludingInactive(RoomManager.RootUIName)!.SetActive(true);
        _room.World.FindWithTag("Player")?.SetActive(false);
        var pet = new GameObject("StandIn", _room.World) { Tag = "Player" };
        var body = new GameObject("Body", _room.World);
        body.Transform.SetParent(pet.Transform, false);
        // The animator sits on a child of the tagged object, so the panel has to search below the
        // pet and not just on it.
        var animator = body.AddComponent<Animator>();
        animator.Controller = _room.World.Assets.Load<AnimatorController>("Pets/Animation/PetController");
        return animator;
    }

    [Fact]
    public void Two_quick_presses_of_the_pet_action_play_one_action_that_ends_back_at_idle()
    {
        var animator = PetInViewWithPanel();
        var played = new List<int>();

        Main.HelloBtn!.onClick.Invoke();
        played.Add(animator.GetInteger("IsMove"));
        Main.HelloBtn.onClick.Invoke();
        played.Add(animator.GetInteger("IsMove"));

        var action = Main.LastPlayedActionIndex;
        Assert.InRange(action, 2, 5);
        // A new action would never repeat the last one, so the same number after both presses
        // shows that the second started nothing.
        Assert.Equal([action, action], played);
        Assert.False(Main.HelloBtn.interactable);

        // It lasts its own length: still playing a frame before the end, idle just after.
        var length = action switch { 3 => 3.2, 4 => 2.4, _ => 1.6 };
        // Steps are a sixtieth of a second. An action of 1.6 s lasts 96 steps, so the first check
        // comes after 95 and the second after 98, just past the end.
        var frames = (int)Math.Floor(length * 60) - 1;
        _room.Room.Step(frames);
        Assert.Equal((true, action), (Main.IsAnimating, animator.GetInteger("IsMove")));
        _room.Room.Step(3);
        Assert.Equal((false, 0), (Main.IsAnimating, animator.GetInteger("IsMove")));
        Assert.True(Main.HelloBtn.interactable);
    }

    [Fact]
    public void Hiding_the_panel_mid_action_puts_the_pet_back_to_idle_and_the_button_back_in_use()
    {
        var animator = PetInViewWithPanel();
        Main.HelloBtn!.onClick.Invoke();
        Assert.True(Main.IsAnimating);

        // No step follows, so the pet and the button must be put right by the hiding itself and
        // not by a later update.
        _room.World.FindIncludingInactive(RoomManager.RootUIName)!.SetActive(false);

        Assert.False(Main.IsAnimating);
        Assert.Equal(0, animator.GetInteger("IsMove"));
        Assert.True(Main.HelloBtn.interactable);
    }

    /// <summary>
    /// The roll is an index into the actions 2 to 5 without the last one. With 3 played last, 2, 4
    /// and 5 remain, so roll 1 gives 4; with 5 last, roll 2 gives 4. A last value of −1 leaves all
    /// four open.
    /// </summary>
    [Theory]
    [InlineData(-1, 0, 2)]
    [InlineData(-1, 3, 5)]
    [InlineData(2, 0, 3)] // the last action is skipped
    [InlineData(3, 1, 4)]
    [InlineData(5, 2, 4)]
    public void The_next_pet_action_is_never_the_last_one(int last, int roll, int expected)
        => Assert.Equal(expected, PetActionPick.Next(last, _ => roll));

    [Fact]
    public void The_test_message_starts_chat_input_for_the_room_and_sends_the_greeting_as_text()
    {
        // The ids are set before the press so they can be recognised in the message, and the calls
        // are cleared so that only the button's own remain.
        _room.World.GetSingleton<AndroidRoomBridge>()!.SetRoomContext("owner7", "viewer7");
        _room.Host.Calls.Clear();

        Main.ToAndroidBtn!.onClick.Invoke();
        _room.Room.Step(3);

        var sent = _room.Host.Args.ToList();
        var start = sent.FindIndex(a => a.Contains("\"room.ai.chat.input.start\"", StringComparison.Ordinal));
        var human = sent.FindIndex(a => a.Contains("\"room.ai.chat.human.message\"", StringComparison.Ordinal));
        // FindIndex gives −1 for a missing message. A start found at 0 or later and a human
        // message after it prove that both were sent and in this order; on failure all sent calls
        // are shown.
        Assert.True(start >= 0 && human > start, string.Join("\n", sent));
        Assert.Contains("owner7", sent[start], StringComparison.Ordinal);
        Assert.Contains(MainUI.Greeting, sent[human], StringComparison.Ordinal);
        Assert.Contains("\"inputModality\":\"text\"", sent[human], StringComparison.Ordinal);
    }
}
