using System.Numerics;
using PetRoom.Engine;
using Raylib_cs;

namespace PetRoom.Desktop;

/// <summary>
/// A small line in the top-left corner naming the keys the window answers, on a dim backdrop so it reads over any
/// room; a window too narrow for it gets it on as many lines as it needs.
/// </summary>
internal sealed class HelpOverlay
{
    public const float TextSize = 18f;
    public const float Margin = 12f;
    private const float Padding = 6f;

    private static readonly PetRoom.Engine.Color TextColor = new(1f, 0.97f, 0.92f);
    private static readonly Raylib_cs.Color Backdrop = new(24, 16, 12, 150);

    private readonly string _text;
    private List<string> _lines = [];
    private float _width = -1f;
    private float _lineHeight;
    private int _laidOutFor = -1;

    public HelpOverlay(string text) => _text = text;

    public string Text => _text;

    /// <summary>The window's own keys, named on every help line.</summary>
    public const string WindowKeys = "F1: all keys   F2: tests";

    /// <summary>The help line for the window's host: the demo host's keys when it answers them, and the window's.</summary>
    public static HelpOverlay For(IHostEndpoint? endpoint)
        => new(endpoint is DemoHost { IsInteractive: true } ? DemoHost.KeyHelp + "   " + WindowKeys : "Enter: chat   " + WindowKeys);

    /// <summary>Where the help's backdrop ends (what is drawn under it starts below), for the last window width drawn.</summary>
    public float Bottom => Margin + Padding + (_lineHeight * Math.Max(1, _lines.Count));

    public void Draw(TextDrawer text, int screenWidth)
    {
        ArgumentNullException.ThrowIfNull(text);
        // The text never changes: it is laid out again only when the window's width does.
        if (_laidOutFor != screenWidth)
        {
            var measure = text.Measure;
            _lines = HelpLines.Wrap(_text, screenWidth - (2f * Margin), line => measure.MeasureWidth(line, TextSize));
            _width = _lines.Count == 0 ? 0f : _lines.Max(line => measure.MeasureWidth(line, TextSize));
            _lineHeight = measure.LineHeight(TextSize);
            _laidOutFor = screenWidth;
        }
        Raylib.DrawRectangle((int)(Margin - Padding), (int)(Margin - Padding), (int)MathF.Ceiling(_width + (2f * Padding)), (int)MathF.Ceiling((_lineHeight * _lines.Count) + (2f * Padding)), Backdrop);
        for (var i = 0; i < _lines.Count; i++) text.Draw(_lines[i], new Vector2(Margin, Margin + (i * _lineHeight)), TextSize, TextColor);
    }
}
