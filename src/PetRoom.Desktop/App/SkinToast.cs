using System.Numerics;
using Raylib_cs;

namespace PetRoom.Desktop;

/// <summary>A short note on screen (the skin the pet now wears) that disappears after <see cref="Seconds"/>.</summary>
internal sealed class SkinToast
{
    public const double Seconds = 2.0;

    private string? _text;
    private double _until;

    public void Show(string text, double now)
    {
        _text = text;
        _until = now + Seconds;
    }

    /// <summary>The note while it shows, else null.</summary>
    public string? Current(double now) => _text is not null && now < _until ? _text : null;

    /// <summary>Draws the note, while it shows, centred near the top of the window.</summary>
    public void Draw(TextDrawer text, double now, int screenWidth)
    {
        if (Current(now) is not { } note) return;
        const float size = 26f, padding = 10f, top = 70f;
        var width = text.Measure.MeasureWidth(note, size);
        var left = (screenWidth - width) / 2f;
        Raylib.DrawRectangle((int)(left - padding), (int)(top - padding), (int)MathF.Ceiling(width + (2f * padding)), (int)MathF.Ceiling(text.Measure.LineHeight(size) + (2f * padding)), Backdrop);
        text.Draw(note, new Vector2(left, top), size, TextColor);
    }

    private static readonly PetRoom.Engine.Color TextColor = new(1f, 0.95f, 0.7f);
    private static readonly Raylib_cs.Color Backdrop = new(24, 16, 12, 190);
}
