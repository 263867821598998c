using System.Numerics;
using PetRoom.Engine;
using Raylib_cs;

namespace PetRoom.Desktop;

/// <summary>One small line in the top-left corner naming the keys the window answers, on a dim backdrop so it reads over any room.</summary>
internal sealed class HelpOverlay
{
    public const float TextSize = 18f;
    public const float Margin = 12f;
    private const float Padding = 6f;

    private static readonly PetRoom.Engine.Color TextColor = new(1f, 0.97f, 0.92f);
    private static readonly Raylib_cs.Color Backdrop = new(24, 16, 12, 150);

    private readonly string _text;
    private Vector2 _size = new(-1f, -1f);

    public HelpOverlay(string text) => _text = text;

    public string Text => _text;

    /// <summary>The window's own keys, named on every help line.</summary>
    public const string WindowKeys = "F1: all keys   F2: tests";

    /// <summary>The help line for the window's host: the demo host's keys when it answers them, and the window's.</summary>
    public static HelpOverlay For(IHostEndpoint? endpoint)
        => new(endpoint is DemoHost { IsInteractive: true } ? DemoHost.KeyHelp + "   " + WindowKeys : "Enter: chat   " + WindowKeys);

    public void Draw(TextDrawer text)
    {
        // The line never changes, so it is measured once.
        if (_size.X < 0f) _size = new Vector2(text.Measure.MeasureWidth(_text, TextSize), text.Measure.LineHeight(TextSize));
        Raylib.DrawRectangle((int)(Margin - Padding), (int)(Margin - Padding), (int)MathF.Ceiling(_size.X + (2f * Padding)), (int)MathF.Ceiling(_size.Y + (2f * Padding)), Backdrop);
        text.Draw(_text, new Vector2(Margin, Margin), TextSize, TextColor);
    }
}
