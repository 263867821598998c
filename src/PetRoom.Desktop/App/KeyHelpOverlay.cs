using System.Numerics;
using PetRoom.Engine;
using Raylib_cs;

namespace PetRoom.Desktop;

/// <summary>F1: every key and mouse action of the window and its host in a box over the room; the one-line help stays.</summary>
internal sealed class KeyHelpOverlay
{
    public const KeyCode ToggleKey = KeyCode.F1;

    /// <summary>Set to "1", the help is open from the first frame (a screenshot of it, an unattended demo).</summary>
    public const string OpenVariable = "PETROOM_KEY_HELP";

    public const string Title = "Keys and mouse (F1 closes)";
    public const float TextSize = 18f;
    public const float LineHeight = 25f;

    private const float Padding = 14f;
    private const float ColumnGap = 18f;
    private static readonly PetRoom.Engine.Color TextColor = new(1f, 0.97f, 0.92f);
    private static readonly PetRoom.Engine.Color KeyColor = new(1f, 0.85f, 0.5f);
    private static readonly Raylib_cs.Color Backdrop = new(24, 16, 12, 215);

    /// <summary>What the window itself answers, whatever the host.</summary>
    public static readonly (string Key, string What)[] WindowLines =
    [
        ("Enter", "open the chat line; Enter sends it, Escape closes it, Backspace deletes"),
        ("F1", "this help"),
        ("F2", "the test panel: 1-9 and 0 or a click run a test; Up/Down and Space too"),
        ("Left click", "on the floor: the pet walks there; on the pet: it reacts"),
        ("Left drag", "while decorating: select a piece and move it; a click beside it deselects"),
        ("Right drag", "orbit the camera around the room, up to 60 degrees either way (not while decorating)"),
        ("Wheel", "zoom in and out"),
    ];

    private readonly (string Key, string What)[] _entries;
    private float _keyWidth = -1f;
    private float _width;

    public KeyHelpOverlay(IEnumerable<(string Key, string What)> entries) => _entries = [.. entries];

    public IReadOnlyList<(string Key, string What)> Entries => _entries;

    public bool IsOpen { get; private set; }

    /// <summary>The help for the window's host: the demo host's keys too when it answers them.</summary>
    public static KeyHelpOverlay For(IHostEndpoint? endpoint)
        => new(endpoint is DemoHost { IsInteractive: true } ? [.. DemoHost.KeyLines, .. WindowLines] : WindowLines);

    public void Open() => IsOpen = true;

    public void Update(InputState input)
    {
        ArgumentNullException.ThrowIfNull(input);
        if (input.GetKeyDown(ToggleKey)) IsOpen = !IsOpen;
    }

    public void Draw(TextDrawer text, int screenWidth, int screenHeight)
    {
        if (!IsOpen) return;
        if (_keyWidth < 0f)
        {
            // Keys in one column, what they do in the next: the texts never change, so they are measured once.
            _keyWidth = _entries.Max(e => text.Measure.MeasureWidth(e.Key, TextSize));
            var whatWidth = _entries.Max(e => text.Measure.MeasureWidth(e.What, TextSize));
            _width = MathF.Max(text.Measure.MeasureWidth(Title, TextSize), _keyWidth + ColumnGap + whatWidth);
        }
        var w = _width + (2f * Padding);
        var h = ((_entries.Length + 2) * LineHeight) + (2f * Padding);
        var left = MathF.Max(0f, (screenWidth - w) / 2f);
        var top = MathF.Max(0f, (screenHeight - h) / 2f);
        Raylib.DrawRectangle((int)left, (int)top, (int)MathF.Ceiling(w), (int)MathF.Ceiling(h), Backdrop);
        text.Draw(Title, new Vector2(left + Padding, top + Padding), TextSize, KeyColor);
        for (var i = 0; i < _entries.Length; i++)
        {
            var y = top + Padding + ((i + 2) * LineHeight);
            text.Draw(_entries[i].Key, new Vector2(left + Padding, y), TextSize, KeyColor);
            text.Draw(_entries[i].What, new Vector2(left + Padding + _keyWidth + ColumnGap, y), TextSize, TextColor);
        }
    }
}
