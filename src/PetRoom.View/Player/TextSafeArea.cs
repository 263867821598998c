using System.Numerics;
using PetRoom.Engine;

namespace PetRoom.View;

/// <summary>The part of a speech bubble that holds its text: a normalised rectangle of the bubble, or the bubble minus padding.</summary>
public static class TextSafeArea
{
    private const float TopPaddingShare = 1.05f;
    private const float BottomPaddingShare = 0.7f;

    /// <summary>Where the text area goes: both anchors at <paramref name="Anchor"/>, pivot at its centre.</summary>
    public readonly record struct Placement(Vector2 Anchor, Vector2 AnchoredPosition, Vector2 Size);

    /// <summary>The rectangle <paramref name="area"/> (each part clamped to 0..1) of a bubble of <paramref name="bubbleSize"/>.</summary>
    public static Placement Normalized(Rect area, Vector2 bubbleSize)
    {
        var x = MathX.Clamp01(area.x);
        var y = MathX.Clamp01(area.y);
        var width = MathX.Clamp01(area.width);
        var height = MathX.Clamp01(area.height);
        var centre = new Vector2(MathX.Clamp01(x + (width / 2f)), MathX.Clamp01(y + (height / 2f)));
        return new Placement(
            centre,
            new Vector2((centre.X - 0.5f) * bubbleSize.X, (centre.Y - 0.5f) * bubbleSize.Y),
            new Vector2(MathF.Max(0f, width * bubbleSize.X), MathF.Max(0f, height * bubbleSize.Y)));
    }

    /// <summary>The bubble less <paramref name="padding"/> on the sides, more of it at the top than at the bottom.</summary>
    public static Placement Padded(Vector2 padding, Vector2 bubbleSize)
    {
        var top = padding.Y * TopPaddingShare;
        var bottom = padding.Y * BottomPaddingShare;
        return new Placement(
            new Vector2(0.5f, 0.5f),
            new Vector2(0f, (top - bottom) / 2f),
            new Vector2(MathF.Max(0f, bubbleSize.X - (2f * padding.X)), MathF.Max(0f, bubbleSize.Y - top - bottom)));
    }
}
