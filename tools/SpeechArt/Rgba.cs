namespace PetRoom.Tools.SpeechArt;

/// <summary>A straight (not premultiplied) colour, components 0..1.</summary>
internal readonly record struct Rgba(float R, float G, float B, float A = 1f)
{
    public static readonly Rgba White = new(1f, 1f, 1f);
    public static readonly Rgba Black = new(0f, 0f, 0f);

    public static Rgba Mix(Rgba a, Rgba b, float t)
        => new(a.R + ((b.R - a.R) * t), a.G + ((b.G - a.G) * t), a.B + ((b.B - a.B) * t), a.A + ((b.A - a.A) * t));

    /// <summary>Relative brightness, for picking a line colour that shows on a face.</summary>
    public float Luma => (0.3f * R) + (0.59f * G) + (0.11f * B);
}
