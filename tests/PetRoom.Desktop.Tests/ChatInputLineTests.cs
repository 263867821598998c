namespace PetRoom.Desktop.Tests;

// The window's chat line: what typing does to it, what it sends, and that the room hears none of its keys.
public sealed class ChatInputLineTests
{
    private readonly List<string> _sent = [];

    private ChatInputLine OpenLine(string typed = "")
    {
        var line = new ChatInputLine(_sent.Add);
        line.Open();
        foreach (var rune in typed.EnumerateRunes()) line.Type(rune.Value);
        return line;
    }

    [Fact]
    public void Typed_characters_of_any_script_are_kept_and_backspace_takes_back_whole_characters()
    {
        var line = OpenLine("hi 你好😀");
        Assert.Equal("hi 你好😀", line.Text);

        line.Backspace();
        Assert.Equal("hi 你好", line.Text);
        line.Backspace();
        line.Backspace();
        Assert.Equal("hi ", line.Text);
    }

    [Theory]
    [InlineData(0x08)] // backspace arrives as a key, not a character
    [InlineData(0x0D)]
    [InlineData(0x1B)]
    [InlineData(0x7F)]
    [InlineData(0x9B)]
    [InlineData(0xD800)]
    [InlineData(0x110000)]
    public void Control_characters_and_non_characters_are_left_out(int codepoint)
    {
        var line = OpenLine("a");
        line.Type(codepoint);
        Assert.Equal("a", line.Text);
    }

    [Fact]
    public void The_line_stops_at_its_length_and_a_closed_line_takes_nothing()
    {
        var line = OpenLine(new string('x', ChatInputLine.MaxLength - 1));
        line.Type(0x1F600); // two chars: no room for it
        line.Type('y');
        line.Type('z');
        Assert.Equal(new string('x', ChatInputLine.MaxLength - 1) + "y", line.Text);

        line.Close();
        line.Type('q');
        line.Submit();
        Assert.Equal((false, ""), (line.IsOpen, line.Text));
        Assert.Empty(_sent);
    }

    [Theory]
    [InlineData("  你好 ", "你好")]
    [InlineData("hello there", "hello there")]
    [InlineData("   ", null)]
    [InlineData("", null)]
    public void Enter_sends_the_trimmed_line_unless_blank_and_closes_it(string typed, string? sent)
    {
        var line = OpenLine(typed);

        line.Submit();

        Assert.Equal(sent is null ? [] : [sent], _sent);
        Assert.Equal((false, ""), (line.IsOpen, line.Text));
        // Opened again, it starts empty.
        line.Open();
        Assert.Equal("", line.Text);
    }

    [Fact]
    public void Keys_held_while_the_line_has_the_keyboard_reach_the_room_only_after_they_are_released()
    {
        var input = new RaylibInput();
        const int key = 0;

        input.KeyboardTaken = true;
        Assert.False(input.Heard(key, held: true));
        // The line closes while the key is still down: no press for the room.
        input.KeyboardTaken = false;
        Assert.False(input.Heard(key, held: true));
        Assert.False(input.Heard(key, held: false));
        Assert.True(input.Heard(key, held: true));
        // A key pressed only while the line has the keyboard never shows.
        input.KeyboardTaken = true;
        Assert.False(input.Heard(1, held: true));
        Assert.False(input.Heard(key, held: true));
    }
}
