/*
 * Draws the speech pictures and saves them as PNG files under an asset folder that must already
 * exist. Options and folder are checked first, so bad input returns 2 before anything is written.
 * Pictures then go through Write, and the optional contact sheet reuses the face files held in
 * byFace.
 */
using PetRoom.Tools.SpeechArt;

// Usage: speech-art [--assets DIR] [--preview DIR]
//   --assets DIR    asset folder to write into (default: ./assets)
//   --preview DIR   also write a contact sheet of every picture there, to look at
var assets = "assets";
string? preview = null;
for (var i = 0; i < args.Length; i++)
{
    // Null when the option comes last: for a lone "--assets", 1 < 1 fails, the guards below reject
    // it and default reports it.
    var value = i + 1 < args.Length ? args[i + 1] : null;
    switch (args[i])
    {
        case "--assets" when value is not null:
            assets = value;
            i++;
            break;
        case "--preview" when value is not null:
            preview = value;
            i++;
            break;
        default:
            Console.Error.WriteLine($"unknown or incomplete option '{args[i]}'");
            Console.Error.WriteLine("usage: speech-art [--assets DIR] [--preview DIR]");
            return 2;
    }
}
if (!Directory.Exists(assets))
{
    Console.Error.WriteLine($"no asset folder at {Path.GetFullPath(assets)}; pass --assets DIR");
    return 2;
}

var bubble = BubbleArt.Draw();
Write(new ArtFile(ArtSet.BubblePath, bubble));
Write(new ArtFile(ClickWalkArt.AssetPath, ClickWalkArt.Draw()));
// The spread stores each face's files in a list, so writing, preview and count share one result.
var byFace = PetFaces.All.ToDictionary(f => f, f => (IReadOnlyList<ArtFile>)[.. ArtSet.Face(f)]);
foreach (var file in byFace.Values.SelectMany(f => f)) Write(file);
if (preview is not null)
{
    Directory.CreateDirectory(preview);
    var sheet = Path.Combine(preview, "speech-art.png");
    File.WriteAllBytes(sheet, ContactSheet.Draw(PetFaces.All, f => byFace[f], bubble).ToPng());
    Console.WriteLine($"  {sheet}");
}
// The 2 stands for the bubble and click-walk pictures; the contact sheet is not counted.
Console.WriteLine($"{2 + byFace.Values.Sum(f => f.Count)} pictures written under {Path.GetFullPath(assets)}");
return 0;

void Write(ArtFile file)
{
    var path = Path.Combine(assets, file.AssetPath + ".png");
    Directory.CreateDirectory(Path.GetDirectoryName(path)!);
    File.WriteAllBytes(path, file.Canvas.ToPng());
    Console.WriteLine($"  {path}");
}
