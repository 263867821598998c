/*
 * Supplies the fixed table of face palettes that drives the art run. Program passes each entry to
 * ArtSet.Face to get that face's files, then uses the same entries as dictionary keys, so no two
 * may compare equal. Adding an entry therefore adds pictures without a change to Program.
 */
namespace PetRoom.Tools.SpeechArt;

/// <summary>The face colours of the built-in pet and every skin, as their templates paint head, muzzle, mouth and eyes.</summary>
internal static class PetFaces
{
    /// <summary>
    /// Static initialisers run in textual order, so this and MouthRed must stay above All. Below
    /// it, the palettes would silently receive default(Rgba), with alpha 0.
    /// </summary>
    private static readonly Rgba EyeDark = new(0.11f, 0.09f, 0.09f);
    private static readonly Rgba MouthRed = new(0.45f, 0.13f, 0.12f);

    public static IReadOnlyList<FacePalette> All { get; } =
    [
        new("Default", new Rgba(1f, 0.9f, 0.77f), MouthRed, EyeDark, new Rgba(0.87f, 0.24f, 0.21f), ClosedMouthStyle.Smile),
        new("Pajamas", new Rgba(1f, 0.88f, 0.76f), MouthRed, EyeDark, new Rgba(1f, 0.88f, 0.76f), ClosedMouthStyle.Smile),
        new("Pig", new Rgba(1f, 0.7f, 0.74f), MouthRed, EyeDark, new Rgba(1f, 0.7f, 0.74f), ClosedMouthStyle.Smile),
        new("Shark", new Rgba(0.93f, 0.95f, 0.97f), new Rgba(0.6f, 0.2f, 0.25f), EyeDark, new Rgba(0.42f, 0.56f, 0.7f), ClosedMouthStyle.Grin),
        new("Dinosaur", new Rgba(0.8f, 0.92f, 0.58f), MouthRed, EyeDark, new Rgba(0.42f, 0.72f, 0.36f), ClosedMouthStyle.Grin),
        new("Capybara", new Rgba(0.66f, 0.46f, 0.3f), new Rgba(0.3f, 0.2f, 0.14f), EyeDark, new Rgba(0.66f, 0.46f, 0.3f), ClosedMouthStyle.Cat),
        new("Tiger", new Rgba(1f, 0.96f, 0.9f), MouthRed, EyeDark, new Rgba(0.98f, 0.58f, 0.18f), ClosedMouthStyle.Cat),
        new("Panda", new Rgba(0.97f, 0.97f, 0.95f), new Rgba(0.35f, 0.15f, 0.15f), EyeDark, new Rgba(0.12f, 0.12f, 0.13f), ClosedMouthStyle.Smile),
    ];
}
