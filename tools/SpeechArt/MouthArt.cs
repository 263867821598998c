using System.Numerics;

namespace PetRoom.Tools.SpeechArt;

/// <summary>
/// Mouth textures on a transparent square: the closed mouth and, per vowel, a few frames of the open mouth
/// that swell and settle so a held vowel still moves. The mouth line sits at <see cref="MouthLineY"/>, a
/// little above the centre; open mouths hang down from it.
/// </summary>
internal static class MouthArt
{
    public const int Size = 128;
    public const float MouthLineY = 52f;
    private const float LineWidth = 6.5f;
    private const float CentreX = Size / 2f;

    /// <summary>The vowels in the order the mouth component lists them.</summary>
    public static readonly string[] Vowels = ["A", "I", "U", "E", "O"];

    public static Canvas Closed(FacePalette face)
    {
        var canvas = new Canvas(Size, Size);
        const float y = MouthLineY;
        var line = face.ClosedMouth switch
        {
            ClosedMouthStyle.Cat => Shapes.Union(
                Shapes.Curve(new Vector2(40f, y - 2f), new Vector2(51f, y + 13f), new Vector2(CentreX, y + 1f), LineWidth),
                Shapes.Curve(new Vector2(CentreX, y + 1f), new Vector2(77f, y + 13f), new Vector2(88f, y - 2f), LineWidth)),
            ClosedMouthStyle.Grin => Shapes.Curve(new Vector2(30f, y - 2f), new Vector2(CentreX, y + 16f), new Vector2(98f, y - 2f), LineWidth),
            _ => Shapes.Curve(new Vector2(41f, y - 1f), new Vector2(CentreX, y + 15f), new Vector2(87f, y - 1f), LineWidth),
        };
        canvas.Fill(line, face.MouthLine);
        return canvas;
    }

    /// <summary>The frames of one vowel: A wide open, I wide and flat, U small and round, E medium, O round.</summary>
    public static IReadOnlyList<Canvas> Vowel(FacePalette face, string vowel) => vowel switch
    {
        "A" => [Bowl(face, 62f, 34f, 7f, Mouthparts.Tongue), Bowl(face, 70f, 46f, 8f, Mouthparts.Tongue), Bowl(face, 66f, 40f, 7f, Mouthparts.Tongue)],
        "I" => [Bowl(face, 66f, 13f, 3f, Mouthparts.Teeth), Bowl(face, 74f, 17f, 4f, Mouthparts.Teeth), Bowl(face, 70f, 15f, 3f, Mouthparts.Teeth)],
        "U" => [Round(face, 25f, 26f, tongue: false), Round(face, 29f, 32f, tongue: false), Round(face, 27f, 29f, tongue: false)],
        "E" => [Bowl(face, 54f, 21f, 5f, Mouthparts.Tongue | Mouthparts.Teeth), Bowl(face, 60f, 28f, 6f, Mouthparts.Tongue | Mouthparts.Teeth),
            Bowl(face, 57f, 24f, 5f, Mouthparts.Tongue | Mouthparts.Teeth)],
        "O" => [Round(face, 36f, 38f, tongue: true), Round(face, 42f, 48f, tongue: true), Round(face, 39f, 43f, tongue: true)],
        _ => throw new ArgumentOutOfRangeException(nameof(vowel), vowel, "not a vowel"),
    };

    /// <summary>
    /// The classic cartoon open mouth: a lower half-ellipse <paramref name="width"/> wide and <paramref name="depth"/>
    /// deep, its top edge bowed into a smile by <paramref name="lift"/> pixels at the corners, corners rounded.
    /// </summary>
    private static Canvas Bowl(FacePalette face, float width, float depth, float lift, Mouthparts parts)
    {
        var r = MathF.Min(6f, depth / 3f);
        var halfWidth = (width / 2f) - r;
        var top = MouthLineY + (lift * 0.5f);
        var radius = halfWidth * halfWidth / (2f * lift);
        var bowl = Shapes.Ellipse(new Vector2(CentreX, top), new Vector2(halfWidth, depth - r));
        // Below the smile curve: outside a large circle whose lowest point is the top edge's middle.
        var circle = Shapes.Circle(new Vector2(CentreX, top + r - radius), radius);
        Shape underSmile = p => -circle(p);
        var mouth = Shapes.Grow(Shapes.Intersect(bowl, underSmile), r);
        return Paint(face, mouth, new Vector2(CentreX, top + depth), width, depth, parts);
    }

    private static Canvas Round(FacePalette face, float width, float height, bool tongue)
    {
        var centre = new Vector2(CentreX, MouthLineY + (height / 2f) - 4f);
        var mouth = Shapes.Ellipse(centre, new Vector2(width / 2f, height / 2f));
        return Paint(face, mouth, centre + new Vector2(0f, height / 2f), width, height, tongue ? Mouthparts.Tongue : Mouthparts.None);
    }

    private static Canvas Paint(FacePalette face, Shape mouth, Vector2 bottom, float width, float height, Mouthparts parts)
    {
        var canvas = new Canvas(Size, Size);
        canvas.Fill(mouth, face.MouthInside);
        if (parts.HasFlag(Mouthparts.Teeth))
        {
            var teeth = Shapes.Intersect(mouth, p => p.Y - (MouthLineY + (height * 0.42f)));
            canvas.Fill(teeth, face.Teeth);
        }
        if (parts.HasFlag(Mouthparts.Tongue))
        {
            var tongue = Shapes.Ellipse(bottom - new Vector2(0f, height * 0.12f), new Vector2(width * 0.3f, height * 0.36f));
            canvas.Fill(Shapes.Intersect(tongue, mouth), face.Tongue);
        }
        canvas.Fill(Shapes.InnerRim(Shapes.Grow(mouth, LineWidth / 2f), LineWidth), face.MouthLine);
        return canvas;
    }

    [Flags]
    private enum Mouthparts
    {
        None = 0,
        Tongue = 1,
        Teeth = 2,
    }
}
