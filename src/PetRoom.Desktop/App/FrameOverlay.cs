using System.Globalization;
using System.Numerics;
using PetRoom.Engine;
using Raylib_cs;

namespace PetRoom.Desktop;

/// <summary>
/// A small line in the top-right corner, switched with F3: frames per second, the frame's cost, and the scene's
/// draw calls and triangles. While it shows every frame is drawn, so its figures are always current.
/// </summary>
internal sealed class FrameOverlay
{
    public const KeyboardKey ToggleKey = KeyboardKey.F3;
    public const float TextSize = 16f;

    private const float Margin = 12f;
    private const float Padding = 6f;
    private static readonly PetRoom.Engine.Color TextColor = new(0.85f, 1f, 0.85f);
    private static readonly Raylib_cs.Color Backdrop = new(12, 16, 12, 170);

    // Formatted into a fixed buffer: the line changes every frame and must not allocate.
    private readonly char[] _buffer = new char[96];

    public bool Visible { get; private set; }

    public void Toggle()
    {
        Visible = !Visible;
        Log.Debug($"[Desktop] Frame overlay {(Visible ? "on" : "off")}");
    }

    public void Draw(TextDrawer text, int screenWidth, int fps, double frameMs, int drawCalls, int triangles)
    {
        if (!Visible) return;
        var n = Write(_buffer, fps, frameMs, drawCalls, triangles);
        var line = _buffer.AsSpan(0, n);
        var width = text.Measure.MeasureWidth(line, TextSize);
        var height = text.Measure.LineHeight(TextSize);
        var x = screenWidth - Margin - width;
        Raylib.DrawRectangle((int)(x - Padding), (int)(Margin - Padding), (int)MathF.Ceiling(width + (2f * Padding)), (int)MathF.Ceiling(height + (2f * Padding)), Backdrop);
        text.Draw(line, new Vector2(x, Margin), TextSize, TextColor);
    }

    private static int Write(Span<char> into, int fps, double frameMs, int drawCalls, int triangles)
    {
        var ok = into.TryWrite(CultureInfo.InvariantCulture, $"{fps} fps  {frameMs:F1} ms  {drawCalls} draws  {triangles:N0} triangles", out var n);
        return ok ? n : 0;
    }
}
