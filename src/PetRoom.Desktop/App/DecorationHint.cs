using System.Numerics;
using PetRoom.Engine;
using PetRoom.View;
using Raylib_cs;

namespace PetRoom.Desktop;

/// <summary>A small line under the help line while the room is in decoration mode, so the user knows the pet is away on purpose.</summary>
internal sealed class DecorationHint
{
    public const string Plain = "Decorating: drag a piece to move it";
    public const string WithDemoKeys = Plain + "   R: turn   V: save   X: cancel   D: leave";

    // Below the help line (or lines) with this gap.
    private const float Gap = 8f;
    private const float Padding = 6f;

    private static readonly PetRoom.Engine.Color TextColor = new(1f, 0.9f, 0.55f);
    private static readonly Raylib_cs.Color Backdrop = new(24, 16, 12, 150);

    private Vector2 _size = new(-1f, -1f);

    public DecorationHint(string text) => Text = text;

    public string Text { get; }

    /// <summary>The hint for the window's host: the demo host's keys are named when it answers them.</summary>
    public static DecorationHint For(IHostEndpoint? endpoint)
        => new(endpoint is DemoHost { IsInteractive: true } ? WithDemoKeys : Plain);

    public static bool IsShown(World world) => world.GetSingleton<RoomManager>() is { IsDecorationEnabled: true };

    public void Draw(World world, TextDrawer text, float below)
    {
        if (!IsShown(world)) return;
        var top = below + Gap;
        if (_size.X < 0f) _size = new Vector2(text.Measure.MeasureWidth(Text, HelpOverlay.TextSize), text.Measure.LineHeight(HelpOverlay.TextSize));
        Raylib.DrawRectangle((int)(HelpOverlay.Margin - Padding), (int)(top - Padding), (int)MathF.Ceiling(_size.X + (2f * Padding)), (int)MathF.Ceiling(_size.Y + (2f * Padding)), Backdrop);
        text.Draw(Text, new Vector2(HelpOverlay.Margin, top), HelpOverlay.TextSize, TextColor);
    }
}
