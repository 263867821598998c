using System.Numerics;
using PetRoom.Engine;
using Raylib_cs;

namespace PetRoom.Desktop;

/// <summary>
/// The harness's test operations as a list in the window: F2 opens and closes it; a number key (1 to 9, then 0) or a
/// click on a row runs that test, Up and Down move the mark and Space runs the marked row. The window reads the click
/// itself, before the room does, so a click on the panel is not also a tap in the room.
/// </summary>
internal sealed class DeveloperPanel
{
    public const KeyCode ToggleKey = KeyCode.F2;
    public const float TextSize = 18f;
    public const float RowHeight = 26f;
    public const float Width = 300f;
    public const float Top = 90f;

    private const float Padding = 8f;
    private static readonly KeyCode[] RowKeys =
        [KeyCode.Alpha1, KeyCode.Alpha2, KeyCode.Alpha3, KeyCode.Alpha4, KeyCode.Alpha5, KeyCode.Alpha6, KeyCode.Alpha7, KeyCode.Alpha8, KeyCode.Alpha9, KeyCode.Alpha0];

    private static readonly PetRoom.Engine.Color TextColor = new(1f, 0.97f, 0.92f);
    private static readonly PetRoom.Engine.Color TitleColor = new(1f, 0.85f, 0.5f);
    private static readonly Raylib_cs.Color Backdrop = new(24, 16, 12, 200);
    private static readonly Raylib_cs.Color Mark = new(120, 80, 40, 220);

    private readonly IReadOnlyList<string> _names;
    private readonly Action<string> _run;
    private readonly string[] _labels;

    public DeveloperPanel(IReadOnlyList<string> names, Action<string> run)
    {
        _names = names;
        _run = run;
        _labels = [.. names.Select((n, i) => (i < RowKeys.Length ? KeyLabel(i) + "  " : "    ") + n)];
    }

    public bool IsOpen { get; private set; }

    /// <summary>The marked row.</summary>
    public int Selected { get; private set; }

    public float Left { get; set; } = 12f;

    /// <summary>Reads this frame's keys.</summary>
    public void Update(InputState input)
    {
        ArgumentNullException.ThrowIfNull(input);
        if (input.GetKeyDown(ToggleKey)) IsOpen = !IsOpen;
        if (!IsOpen) return;
        for (var i = 0; i < RowKeys.Length && i < _names.Count; i++)
            if (input.GetKeyDown(RowKeys[i])) RunRow(i);
        if (input.GetKeyDown(KeyCode.DownArrow)) Selected = (Selected + 1) % _names.Count;
        if (input.GetKeyDown(KeyCode.UpArrow)) Selected = (Selected + _names.Count - 1) % _names.Count;
        if (input.GetKeyDown(KeyCode.Space)) RunRow(Selected);
    }

    /// <summary>Whether the open panel covers a window point (y down from the top).</summary>
    public bool Covers(float x, float y)
        => IsOpen && x >= Left && x <= Left + Width && y >= Top && y <= Top + (RowHeight * (_names.Count + 1)) + (2f * Padding);

    /// <summary>A press at a window point (y down): runs the row there, if the panel is open and has one.</summary>
    public void Click(float x, float y)
    {
        if (IsOpen && RowAt(x, y) is { } row) RunRow(row);
    }

    /// <summary>The row under a window point (y down from the top), or null.</summary>
    public int? RowAt(float x, float y)
    {
        if (x < Left || x > Left + Width) return null;
        var index = (int)MathF.Floor((y - RowsTop) / RowHeight);
        return index >= 0 && index < _names.Count && y >= RowsTop ? index : null;
    }

    private float RowsTop => Top + Padding + RowHeight;

    public void Draw(TextDrawer text)
    {
        if (!IsOpen) return;
        var height = (RowHeight * (_names.Count + 1)) + (2f * Padding);
        Raylib.DrawRectangle((int)Left, (int)Top, (int)Width, (int)height, Backdrop);
        text.Draw("Tests (F2 closes)", new Vector2(Left + Padding, Top + Padding), TextSize, TitleColor);
        for (var i = 0; i < _names.Count; i++)
        {
            var y = RowsTop + (i * RowHeight);
            if (i == Selected) Raylib.DrawRectangle((int)Left, (int)y - 3, (int)Width, (int)RowHeight, Mark);
            text.Draw(_labels[i], new Vector2(Left + Padding, y), TextSize, TextColor);
        }
    }

    private void RunRow(int index)
    {
        Selected = index;
        Log.Info($"[Desktop] Developer panel runs {_names[index]}");
        _run(_names[index]);
    }

    private static string KeyLabel(int index) => index == 9 ? "0" : (index + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
}
