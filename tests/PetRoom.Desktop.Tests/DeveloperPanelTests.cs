/*
 * Drives a twelve-row DeveloperPanel with scripted keys and direct clicks, and reads from _ran
 * which rows it ran and in what order. Keys travel from ScriptedInput through the world's input to
 * the panel, one Frame at a time, while clicks call the panel directly. The test framework builds
 * a new instance for each test case, so the panel starts closed and _ran empty. The pointer and
 * toast tests use their own objects and none of these fields.
 */
using PetRoom.Engine;

namespace PetRoom.Desktop.Tests;

public sealed class DeveloperPanelTests : IDisposable
{
    private const float Height = 720f;

    private readonly World _world = new(new ManualClock());
    private readonly ScriptedInput _input = new() { WindowHeight = (int)Height };
    private readonly List<string> _ran = [];
    private readonly DeveloperPanel _panel;

    public DeveloperPanelTests()
    {
        _world.Input.Source = _input;
        // Twelve rows are two more than the digit keys can reach, and the distinct letters show in
        // _ran exactly which row ran.
        _panel = new DeveloperPanel(["A", "B", "C", "D", "E", "F", "G", "H", "I", "J", "K", "L"], _ran.Add);
    }

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Press and release each get a frame of their own, so a second Tap of the same key, such as
    /// the toggle key, is seen as a new press.
    /// </summary>
    private void Tap(KeyCode key)
    {
        _input.KeyDown(key);
        Frame();
        _input.KeyUp(key);
        Frame();
    }

    private void Frame()
    {
        // The world steps first, so that the panel reads the input as it stands for this frame.
        _world.Step(1d / 60);
        _panel.Update(_world.Input);
    }

    /// <summary>
    /// Digit 3 runs C, and 0 stands for the tenth row, J. The 3 before opening and the 1 after
    /// closing must leave no trace.
    /// </summary>
    [Fact]
    public void Number_keys_run_their_row_only_while_the_panel_is_open()
    {
        Tap(KeyCode.Alpha3);
        Tap(DeveloperPanel.ToggleKey);
        Tap(KeyCode.Alpha3);
        Tap(KeyCode.Alpha0);
        Tap(DeveloperPanel.ToggleKey);
        Tap(KeyCode.Alpha1);

        Assert.Equal(["C", "J"], _ran);
        Assert.False(_panel.IsOpen);
    }

    /// <summary>
    /// The mark starts on A: up wraps to L, then down twice passes A and lands on B. Running a row
    /// leaves the panel open.
    /// </summary>
    [Fact]
    public void The_arrows_move_the_mark_round_the_list_and_space_runs_it()
    {
        Tap(DeveloperPanel.ToggleKey);
        Tap(KeyCode.UpArrow);
        Tap(KeyCode.Space);
        Tap(KeyCode.DownArrow);
        Tap(KeyCode.DownArrow);
        Tap(KeyCode.Space);

        Assert.Equal(["L", "B"], _ran);
    }

    [Fact]
    public void A_click_runs_the_row_under_it_only_while_the_panel_is_open_and_covers_it()
    {
        var x = _panel.Left + 10f;
        // The rows begin below 8 of padding and one title line of RowHeight; the extra 1 in the
        // clicks puts the point inside a row instead of on its edge.
        var first = DeveloperPanel.Top + 8f + DeveloperPanel.RowHeight;
        _panel.Click(x, first + 1f);
        Assert.False(_panel.Covers(x, first + 1f));

        Tap(DeveloperPanel.ToggleKey);
        _panel.Click(x, first + 1f);
        // Four row heights below the first row is the fifth row, E.
        _panel.Click(x, first + (4 * DeveloperPanel.RowHeight) + 1f);
        _panel.Click(x, DeveloperPanel.Top + 2f); // the title: covered, but no row

        Assert.Equal(["A", "E"], _ran);
        Assert.True(_panel.Covers(x, DeveloperPanel.Top + 2f));
        Assert.False(_panel.Covers(_panel.Left + DeveloperPanel.Width + 1f, first));
    }

    [Fact]
    public void A_press_that_starts_over_a_panel_is_not_heard_by_the_room_until_released()
    {
        var input = new RaylibInput();
        // Who owns a press is settled when it starts. One begun over the panel stays unheard until
        // a release is seen, even after the pointer leaves the panel.
        input.PointerTaken = true;
        Assert.False(input.Pointer(0, true));
        input.PointerTaken = false; // dragged off the panel, still held
        Assert.False(input.Pointer(0, true));
        Assert.False(input.Pointer(0, false));
        Assert.True(input.Pointer(0, true));
        input.PointerTaken = true; // a held drag that passes over the panel goes on
        Assert.True(input.Pointer(0, true));
    }

    /// <summary>
    /// The panel is never opened here, so RowAt answers from position alone, whether or not the
    /// panel is showing.
    /// </summary>
    [Theory]
    [InlineData(0f, 200f)] // left of the panel
    [InlineData(20f, 95f)] // on the title
    [InlineData(20f, 2000f)] // below the last row
    public void Points_off_the_rows_are_no_row(float x, float y) => Assert.Null(_panel.RowAt(x, y));

    [Fact]
    public void The_first_row_starts_under_the_title()
    {
        var first = DeveloperPanel.Top + 8f + DeveloperPanel.RowHeight;
        Assert.Equal(0, _panel.RowAt(20f, first + 1f));
        Assert.Equal(1, _panel.RowAt(20f, first + DeveloperPanel.RowHeight + 1f));
    }

    /// <summary>
    /// The end is exclusive: shown at 10, the note is still there at 11.9 and gone at exactly 12.
    /// </summary>
    [Fact]
    public void A_skin_note_shows_for_two_seconds()
    {
        var toast = new SkinToast();
        Assert.Null(toast.Current(0));
        toast.Show("Skin: dress_pig", 10);
        Assert.Equal("Skin: dress_pig", toast.Current(11.9));
        Assert.Null(toast.Current(12));
    }
}
