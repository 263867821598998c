/*
 * Command-line generator that turns the room catalogue into JSON assets. It reads the options,
 * checks the asset folder, builds the catalogue and renders the thumbnails, then writes one
 * template per piece, the prefab catalogue and the type mappings. Bad options or a missing folder
 * end it with exit code 2 before anything is written; a full run returns 0.
 */
using PetRoom.Tools.FurnitureArt;

// Usage: furniture-art [--assets DIR] [--preview DIR] [--thumbnail-size N]
//   --assets DIR          asset folder to write into (default: ./assets)
//   --preview DIR         also write each thumbnail there as a PNG file, to look at
//   --thumbnail-size N    thumbnail edge in pixels (default 64)
var assets = "assets";
string? preview = null;
var size = 64;
for (var i = 0; i < args.Length; i++)
{
    // Null after the last argument, which fails the guards below, so an option without its value
    // reaches the usage message.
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
        // The lower bound matches the smallest size ThumbnailRenderer.Render accepts; a number out
        // of range is reported like an unknown option.
        case "--thumbnail-size" when int.TryParse(value, out var n) && n is >= 8 and <= 512:
            size = n;
            i++;
            break;
        default:
            Console.Error.WriteLine($"unknown or incomplete option '{args[i]}'");
            Console.Error.WriteLine("usage: furniture-art [--assets DIR] [--preview DIR] [--thumbnail-size N]");
            return 2;
    }
}
if (!Directory.Exists(assets))
{
    Console.Error.WriteLine($"no asset folder at {Path.GetFullPath(assets)}; pass --assets DIR");
    return 2;
}

var categories = RoomCatalog.Build();
var entries = RoomCatalog.Entries(categories).ToList();
// Rendered before the first write, so a piece that fails to render leaves the assets untouched.
// Keyed by piece, so two entries with equal pieces would throw here.
var thumbnails = entries.ToDictionary(e => e.Piece, e => ThumbnailRenderer.RenderPng(e.Piece, size));

foreach (var e in entries)
{
    var path = Path.Combine(assets, e.Piece.TemplatePath + ".json");
    Write(path, JsonText.Pretty(TemplateWriter.ToJson(e.Piece)));
    if (preview is not null)
    {
        Directory.CreateDirectory(preview);
        File.WriteAllBytes(Path.Combine(preview, e.Id + ".png"), thumbnails[e.Piece]);
    }
}
Write(Path.Combine(assets, "FurniturePrefabCatalog.json"), JsonText.Pretty(CatalogWriter.ToJson(categories, p => thumbnails[p])));
Write(Path.Combine(assets, "Data", "FurnitureTypeMappings.json"), JsonText.Pretty(TypeMappingWriter.ToJson(categories)));
Console.WriteLine($"{entries.Count} pieces, {categories.Count} categories written under {Path.GetFullPath(assets)}");
return 0;

// Creates missing subfolders and replaces an existing file.
static void Write(string path, string text)
{
    Directory.CreateDirectory(Path.GetDirectoryName(path)!);
    File.WriteAllText(path, text);
    Console.WriteLine($"  {path}");
}
