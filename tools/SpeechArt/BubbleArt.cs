using System.Numerics;

namespace PetRoom.Tools.SpeechArt;

/// <summary>
/// The speech bubble: a rounded body with a curved tail, a closed near-black outline and a white inside on a
/// transparent background. The bubble cleans this image by flood-filling from the border, so the outline
/// never opens. The picture has the bubble panel's aspect, and the tail tip sits on the panel's default pivot
/// (0.32, 0.12 from the bottom-left), so the tip lands on the point the bubble follows.
/// </summary>
internal static class BubbleArt
{
    public const int Width = 256;
    public const int Height = 175;
    public const float OutlineWidth = 6f;

    public static readonly Vector2 TailTipNormalized = new(0.32f, 0.12f);

    public static readonly Rgba OutlineColour = new(0.09f, 0.08f, 0.1f);

    /// <summary>The tail tip in pixels, y down.</summary>
    public static Vector2 TailTip => new(TailTipNormalized.X * Width, (1f - TailTipNormalized.Y) * Height);

    public static Shape Outline()
    {
        var body = Shapes.RoundedBox(new Vector2(128f, 67f), new Vector2(121f, 59f), 52f);
        var tip = TailTip;
        // Both sides bow the same way, so the tail sweeps down and to the left like a comic balloon's.
        var left = Shapes.Quadratic(new Vector2(70f, 112f), new Vector2(84f, 128f), tip, 12);
        var right = Shapes.Quadratic(tip, new Vector2(102f, 134f), new Vector2(124f, 112f), 12);
        var tail = Shapes.Polygon([.. left, .. right.Skip(1)]);
        return Shapes.SmoothUnion(body, tail, 12f);
    }

    public static Canvas Draw()
    {
        var canvas = new Canvas(Width, Height);
        var shape = Outline();
        canvas.Fill(shape, OutlineColour);
        canvas.Fill(Shapes.Grow(shape, -OutlineWidth), Rgba.White);
        return canvas;
    }
}
