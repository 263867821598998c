using System.Numerics;

namespace PetRoom.Tools.SpeechArt;

/// <summary>
/// The floor marker of a tap: a white ring with a soft halo and a small dot in the middle, on a transparent
/// square. White so the marker's layers can tint it; the halo fades outward so the glow layers read as light.
/// </summary>
internal static class ClickWalkArt
{
    public const string AssetPath = "Sprite/click_walk";
    public const int Size = 128;

    public static Canvas Draw()
    {
        var canvas = new Canvas(Size, Size);
        var centre = new Vector2(Size / 2f, Size / 2f);
        // Halo: stacked faint discs, wider ones fainter, so alpha falls off toward the edge.
        for (var i = 0; i < 6; i++)
            canvas.Fill(Shapes.Circle(centre, 60f - (i * 4f)), Rgba.White with { A = 0.07f });
        canvas.Fill(Shapes.InnerRim(Shapes.Circle(centre, 44f), 9f), Rgba.White);
        canvas.Fill(Shapes.Circle(centre, 12f), Rgba.White);
        return canvas;
    }
}
