using System.Numerics;

namespace PetRoom.Tools.SpeechArt;

/// <summary>
/// Eye blink textures on a transparent square: open, half-closed (the lid comes down to the middle) and
/// closed (a soft downward curve). Where the skin is transparent the face itself shows as the eyelid.
/// </summary>
internal static class EyeArt
{
    public const int Size = 128;
    public const int FrameCount = 3;

    /// <summary>Size of the painted eye within the texture, so a quad can be scaled to the model's eye.</summary>
    public static readonly Vector2 EyeRadii = new(36f, 46f);

    private const float LidWidth = 7f;
    private const float RimWidth = 5f;
    private static readonly Vector2 Centre = new(Size / 2f, Size / 2f);

    public static IReadOnlyList<Canvas> Blink(FacePalette face) => [Open(face), HalfClosed(face), Closed(face)];

    private static Canvas Open(FacePalette face)
    {
        var canvas = new Canvas(Size, Size);
        PaintEye(canvas, face, null);
        return canvas;
    }

    private static Canvas HalfClosed(FacePalette face)
    {
        var canvas = new Canvas(Size, Size);
        // The lid's edge is a shallow arch: the top of a large circle, 4 px higher in the middle than at the sides.
        const float lidY = 58f;
        var halfWidth = EyeRadii.X + RimWidth;
        var radius = halfWidth * halfWidth / 8f;
        var belowLid = Shapes.Circle(new Vector2(Centre.X, lidY + radius), radius);
        PaintEye(canvas, face, belowLid);
        var arch = Shapes.Curve(new Vector2(Centre.X - halfWidth - 2f, lidY + 5f), new Vector2(Centre.X, lidY - 4f),
            new Vector2(Centre.X + halfWidth + 2f, lidY + 5f), LidWidth);
        canvas.Fill(arch, face.LidLine);
        return canvas;
    }

    private static Canvas Closed(FacePalette face)
    {
        var canvas = new Canvas(Size, Size);
        var y = Centre.Y + 4f;
        var halfWidth = EyeRadii.X + 4f;
        var line = Shapes.Curve(new Vector2(Centre.X - halfWidth, y - 2f), new Vector2(Centre.X, y + 12f), new Vector2(Centre.X + halfWidth, y - 2f), LidWidth + 1f);
        canvas.Fill(line, face.LidLine);
        return canvas;
    }

    /// <summary>The eye with its highlights, cut to <paramref name="clip"/> when given.</summary>
    private static void PaintEye(Canvas canvas, FacePalette face, Shape? clip)
    {
        Shape Clip(Shape s) => clip is null ? s : Shapes.Intersect(s, clip);
        var eye = Shapes.Ellipse(Centre, EyeRadii);
        if (face.EyeNeedsRim) canvas.Fill(Clip(Shapes.Grow(eye, RimWidth)), face.LidLine);
        canvas.Fill(Clip(eye), face.Eye);
        canvas.Fill(Clip(Shapes.Circle(Centre + new Vector2(12f, -17f), 12f)), Rgba.White);
        canvas.Fill(Clip(Shapes.Circle(Centre + new Vector2(-12f, 18f), 5.5f)), new Rgba(1f, 1f, 1f, 0.85f));
    }
}
