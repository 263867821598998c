/*
 * Pairs each picture of a face with its asset path, drawing through MouthArt and EyeArt. Face is a
 * lazy iterator, so enumerating its result again draws the canvases again.
 */
namespace PetRoom.Tools.SpeechArt;

/// <summary>Every picture the tool writes, with the asset paths the templates load them by.</summary>
internal static class ArtSet
{
    public const string BubblePath = "UI/qiPao_transparent";

    public static string TextureFolder(string model) => $"Pets/Textures/{model}";

    public static IEnumerable<ArtFile> Face(FacePalette face)
    {
        var folder = TextureFolder(face.Model);
        yield return new ArtFile($"{folder}/Mouth_Close", MouthArt.Closed(face));
        foreach (var vowel in MouthArt.Vowels)
        {
            var frames = MouthArt.Vowel(face, vowel);
            // Numbering restarts at 0 for each vowel, so A's three frames become Mouth_A_0 to
            // Mouth_A_2.
            for (var i = 0; i < frames.Count; i++) yield return new ArtFile($"{folder}/Mouth_{vowel}_{i}", frames[i]);
        }
        var blink = EyeArt.Blink(face);
        for (var i = 0; i < blink.Count; i++) yield return new ArtFile($"{folder}/Eye_{i}", blink[i]);
    }
}
