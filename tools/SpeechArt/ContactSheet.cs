namespace PetRoom.Tools.SpeechArt;

/// <summary>
/// A preview of everything on one picture: per model a row of its mouth and eye frames, each on a tile of
/// the skin it sits on, so colours and line weights can be judged as they will look on the face.
/// </summary>
internal static class ContactSheet
{
    private const int Tile = 128;
    private const int Gap = 4;

    public static Canvas Draw(IReadOnlyList<FacePalette> faces, Func<FacePalette, IReadOnlyList<ArtFile>> filesOf, Canvas bubble)
    {
        var columns = faces.Max(f => filesOf(f).Count);
        var width = Math.Max((columns * (Tile + Gap)) + Gap, (bubble.Width * 3) + (3 * Gap));
        var height = (bubble.Height * 2) + (2 * Gap) + (faces.Count * (Tile + Gap));
        var sheet = new Canvas(width, height);
        sheet.Fill(_ => -1f, new Rgba(0.55f, 0.55f, 0.58f));
        // The bubble as it is and twice as large, to judge the outline's edge.
        sheet.Draw(bubble, Gap, Gap);
        sheet.Draw(bubble, bubble.Width + (2 * Gap), Gap, zoom: 2);
        var top = (bubble.Height * 2) + (2 * Gap);
        foreach (var face in faces)
        {
            var files = filesOf(face);
            for (var i = 0; i < files.Count; i++)
            {
                var skin = files[i].AssetPath.Contains("/Eye_", StringComparison.Ordinal) ? face.EyeSkin : face.MouthSkin;
                var tile = new Canvas(Tile, Tile);
                tile.Fill(_ => -1f, skin);
                tile.Draw(files[i].Canvas, 0, 0);
                sheet.Draw(tile, Gap + (i * (Tile + Gap)), top);
            }
            top += Tile + Gap;
        }
        return sheet;
    }
}
