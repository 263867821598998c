namespace PetRoom.Tools.SpeechArt;

/// <summary>
/// The colours of one pet model's face, taken from its template: the skin the mouth sits on, the mouth
/// colour of the template (the inside of the open mouth), the eye colour and the skin around the eyes.
/// </summary>
internal sealed record FacePalette(string Model, Rgba MouthSkin, Rgba Mouth, Rgba Eye, Rgba EyeSkin, ClosedMouthStyle ClosedMouth)
{
    /// <summary>Lips and the closed mouth: the mouth colour pulled towards the skin's hue and darkened.</summary>
    public Rgba MouthLine => Rgba.Mix(Rgba.Mix(Mouth, MouthSkin, 0.12f), Rgba.Black, 0.45f);

    /// <summary>The open mouth's inside, a little deeper than the template's mouth colour.</summary>
    public Rgba MouthInside => Rgba.Mix(Mouth, Rgba.Black, 0.15f);

    public Rgba Tongue => Rgba.Mix(new Rgba(0.96f, 0.47f, 0.52f), Mouth, 0.18f);

    public Rgba Teeth => new(0.99f, 0.98f, 0.96f);

    /// <summary>Eyelid line and closed eye: the eye colour, or a light grey where the skin around the eye is dark.</summary>
    public Rgba LidLine => EyeSkin.Luma < 0.3f ? new Rgba(0.86f, 0.86f, 0.88f) : Rgba.Mix(Eye, EyeSkin, 0.1f);

    /// <summary>A light ring around the eye where the skin around it is as dark as the eye itself.</summary>
    public bool EyeNeedsRim => EyeSkin.Luma < 0.3f;
}
