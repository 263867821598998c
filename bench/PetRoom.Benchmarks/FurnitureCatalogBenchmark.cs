/*
 * Times the furniture catalogue's answer to a request, and its loading, hashing and runtime-state
 * steps separately. Setup picks the source: the packaged case keeps the world's own assets, while
 * the other writes a generated catalogue to a temporary folder and points the world at it. Answer
 * and Load go through the world or its assets on each call, whereas Hash and RuntimeState work on
 * the one catalogue loaded in Setup. Dispose removes the folder at the end.
 */
using System.Text;
using BenchmarkDotNet.Attributes;
using PetRoom.Engine;
using PetRoom.View;

namespace PetRoom.Benchmarks;

/// <summary>
/// Answering one catalogue request: the asset read from its file, parsed, paths normalised, hashed, and the answer
/// written; for the packaged catalogue and for a made-up one of 200 pieces with thumbnails. Also the parts alone.
/// </summary>
[MemoryDiagnoser]
public class FurnitureCatalogBenchmark : WorldBenchmark
{
    /// <summary>
    /// The GUID gives each instance its own folder, so runs cannot overwrite or delete each other's
    /// catalogue.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "petroom-catbench-" + Guid.NewGuid().ToString("N"));
    private World _world = null!;
    private FurnitureCatalogData _catalog = null!;
    private string[] _placed = null!;

    [Params("packaged", "200 pieces")]
    public string Catalogue { get; set; } = "packaged";

    protected override World? OwnedWorld => _world;

    [GlobalSetup]
    public void Setup()
    {
        Log.MinimumLevel = LogLevel.Warning;
        _world = new World(new ManualClock());
        if (Catalogue != "packaged")
        {
            Directory.CreateDirectory(_folder);
            File.WriteAllText(Path.Combine(_folder, FurnitureCatalogRuntime.CatalogResourcePath + ".json"), MadeUpCatalogue(200));
            // This has to come before LoadCatalog below, which reads through _world.Assets.
            _world.Assets = new AssetDatabase(_folder);
        }
        _catalog = FurnitureCatalogRuntime.LoadCatalog(_world.Assets);
        // Stops the run here, since figures taken on an empty catalogue would look fast and mean
        // nothing.
        if (_catalog.categories is not { Count: > 0 }) throw new InvalidOperationException("the catalogue did not load");
        // These ids match the furnitureId values of the generated catalogue, piece_0 to piece_199.
        _placed = [.. Enumerable.Range(0, 200).Select(i => "piece_" + i)];
    }

    [Benchmark(Description = "answer (BuildResultJson)")]
    public string Answer() => FurnitureCatalogRuntime.BuildResultJson(_world, "u1001");

    [Benchmark(Description = "load: read, parse, normalise, hash")]
    public FurnitureCatalogData Load() => FurnitureCatalogRuntime.LoadCatalog(_world.Assets);

    [Benchmark(Description = "hash alone")]
    public string Hash() => FurnitureCatalogRuntime.GenerateCatalogHash(_catalog);

    [Benchmark(Description = "runtime state, 200 placed ids")]
    public void RuntimeState() => FurnitureCatalogRuntime.ApplyRuntimeState(_catalog, _placed, "piece_7");

    /// <summary>Ten categories of <paramref name="count"/> pieces in all, each with a 2 KB thumbnail.</summary>
    private static string MadeUpCatalogue(int count)
    {
        // Base64 turns 3 bytes into 4 characters, so 1,536 bytes become 2,048.
        var thumbnail = Convert.ToBase64String(new byte[1536]);
        var sb = new StringBuilder("""{"userId":"","catalogVersion":"1.0.0","catalogHash":"x","categories":[""");
        for (var c = 0; c < 10; c++)
        {
            if (c > 0) sb.Append(',');
            sb.Append($$"""{"categoryCode":"cat{{c}}","categoryName":"分类{{c}}","sort":{{c}},"items":[""");
            // Stepping by ten deals the pieces out evenly: with 200, category 3 gets 3, 13 and so
            // on up to 193, twenty in all.
            for (var i = c; i < count; i += 10)
            {
                if (i != c) sb.Append(',');
                // With two dollar signs only doubled braces insert a value, so the single braces
                // of the JSON stay as they are.
                sb.Append($$"""
                    {"furnitureId":"piece_{{i}}","furnitureType":"Sofa","categoryCode":"cat{{c}}","categoryName":"分类{{c}}","typeName":"沙发",
                    "thumbnailBase64":"{{thumbnail}}","thumbnailMime":"image/png","prefabPath":"Assets/Resources/Prefabs/Furniture/Piece{{i}}.prefab",
                    "primitiveType":"Cube","localScale":{"x":1,"y":1,"z":1},"position":{"x":{{i % 7}},"y":0,"z":-1.5},"rotation":{"x":0,"y":90,"z":0},
                    "defaultInScene":true,"isInScene":false,"isSelected":false,"sort":{{i}}}
                    """);
            }
            sb.Append("]}");
        }
        return sb.Append("]}").ToString();
    }

    protected override void Dispose(bool disposing)
    {
        base.Dispose(disposing);
        // The packaged case never creates the folder, so it returns here.
        if (!disposing || !Directory.Exists(_folder)) return;
        try
        {
            Directory.Delete(_folder, recursive: true);
        }
        catch (IOException)
        {
            // A leftover temp folder is harmless.
        }
    }
}
