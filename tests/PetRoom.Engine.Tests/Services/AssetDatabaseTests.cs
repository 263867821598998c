/*
 * Checks how AssetDatabase turns extensionless asset paths into files below one root folder, and
 * what it returns or logs when it cannot. Each test builds its own TempFolder, writes the files it
 * needs, and opens a database on that folder or one below it. Tests that check for a warning, or
 * for silence, start Log.Capture before the calls they judge, because only the captured entries
 * are inspected. The last test goes through the static Resources class and therefore needs a
 * current TestWorld.
 */
using System.Numerics;
using System.Text;
using PetRoom.Testing;

namespace PetRoom.Engine.Tests.Services;

public class AssetDatabaseTests
{
    // Bottom row red, green; top row blue, white (half transparent).
    private static readonly byte[] TwoByTwo = PngFixture.Encode(2, 2,
    [
        [0, 0, 255, 255, 255, 255, 255, 128],
        [255, 0, 0, 255, 0, 255, 0, 255],
    ]);

    [Theory]
    [InlineData("../secret")]
    [InlineData("Data/../../secret")]
    [InlineData("a\\..\\..\\secret")]
    [InlineData("/etc/passwd")]
    [InlineData("\\secret")]
    [InlineData("C:/secret")]
    [InlineData("Data/\0secret")]
    [InlineData("")]
    [InlineData("./")]
    public void Paths_that_are_rooted_or_leave_the_root_are_refused_with_a_warning(string path)
    {
        using var tmp = new TempFolder();
        // The file sits beside the assets root, so "../secret" and "Data/../../secret" both point
        // at something real. A null result then means the path was refused, not that the file was
        // missing.
        tmp.Write("secret.txt", "outside"u8.ToArray());
        var db = new AssetDatabase(tmp.Combine("assets"));
        using var cap = Log.Capture();

        Assert.Null(db.Load<TextAsset>(path));
        Assert.False(db.Exists(path));
        // The warning separates a refusal from an ordinary miss, which returns null without
        // logging.
        Assert.Contains(cap.Of(LogLevel.Warning), m => m.StartsWith("[Assets] Refused asset path", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("Data/Table")]
    [InlineData("Data\\Table")]
    [InlineData("./Data//Table")]
    [InlineData("Data/x/../Table")]
    public void Equivalent_paths_load_the_one_cached_asset(string path)
    {
        using var tmp = new TempFolder();
        // The file starts with a byte order mark, which must not reach Text.
        tmp.Write("Data/Table.json", Encoding.UTF8.GetBytes("\uFEFF{\"名\":1}"));
        var db = new AssetDatabase(tmp.Path);

        var text = db.Load<TextAsset>(path);

        Assert.NotNull(text);
        Assert.Equal("{\"名\":1}", text.Text);
        Assert.Equal("Table", text.Name);
        // The cache has to be keyed by the normalised path: "Data/x/../Table" collapses to
        // "Data/Table" although no folder x exists, and both spellings return the same instance.
        Assert.Same(text, db.Load<TextAsset>("Data/Table"));
        Assert.Equal(tmp.Combine("Data", "Table.json"), db.ResolveFile(path));
    }

    [Fact]
    public void Text_extensions_are_tried_in_order_and_a_missing_asset_loads_once_it_appears()
    {
        using var tmp = new TempFolder();
        var db = new AssetDatabase(tmp.Path);
        using var cap = Log.Capture();

        // This miss must not be remembered, or the load after the files are written would still
        // give null.
        Assert.Null(db.Load<TextAsset>("Notes"));
        tmp.Write("Notes.csv", "csv"u8.ToArray());
        tmp.Write("Notes.txt", "txt"u8.ToArray());

        // The .csv file was written first, so getting "txt" shows that the extension order
        // decides, not the file order.
        Assert.Equal("txt", db.Load<TextAsset>("Notes")?.Text);
        Assert.Empty(cap.Entries);
        Assert.True(db.Exists("Notes", ".csv"));
        Assert.False(db.Exists("Notes", "png"));
    }

    [Fact]
    public void A_folder_lists_its_assets_of_the_given_kinds_once_each_in_order_and_nothing_below_or_outside_it()
    {
        using var tmp = new TempFolder();
        var db = new AssetDatabase(tmp.Path);
        tmp.Write("Skins/Tiger.json", "{}"u8.ToArray());
        tmp.Write("Skins/Pig.json", "{}"u8.ToArray());
        tmp.Write("Skins/Pig.TXT", "x"u8.ToArray());
        tmp.Write("Skins/notes.md", "x"u8.ToArray());
        tmp.Write("Skins/Deep/Panda.json", "{}"u8.ToArray());
        using var cap = Log.Capture();

        // Pig has both a .json and a .TXT file but appears once, and Tiger was written first but
        // comes second. notes.md is dropped for its kind and Panda for lying one folder deeper.
        Assert.Equal(["Skins/Pig", "Skins/Tiger"], db.ListFolder("Skins", ".json", "txt"));
        Assert.Equal(["Skins/Deep/Panda"], db.ListFolder("./Skins/Deep/", ".json"));
        Assert.Empty(db.ListFolder("Nowhere", ".json"));
        // A missing folder is silent. This check has to precede the "../Skins" call, which logs
        // the one warning counted below.
        Assert.Empty(cap.Entries);
        Assert.Empty(db.ListFolder("../Skins", ".json"));
        Assert.Single(cap.Of(LogLevel.Warning));
    }

    [Fact]
    public void A_png_loads_as_a_texture_with_row_zero_at_the_bottom_and_as_a_whole_texture_sprite()
    {
        using var tmp = new TempFolder();
        tmp.Write("Sprite/click_walk.png", TwoByTwo);
        var db = new AssetDatabase(tmp.Path);

        var texture = db.Load<Texture2D>("Sprite/click_walk")!;
        var sprite = db.Load<Sprite>("Sprite/click_walk")!;

        Assert.Equal((2, 2, "click_walk", true), (texture.Width, texture.Height, texture.Name, texture.IsReadable));
        Assert.Equal(Color.Red, texture.GetPixel(0, 0));
        Assert.Equal(Color.Green, texture.GetPixel(1, 0));
        Assert.Equal(Color.Blue, texture.GetPixel(0, 1));
        // Pixels run left to right from the bottom row up, while the PNG stores its top row first,
        // so loading has to flip the rows.
        Assert.Equal([Color.Red, Color.Green, Color.Blue, Color.FromBytes(255, 255, 255, 128)], texture.GetPixels());
        Assert.Equal([255, 0, 0, 255], texture.GetRawRGBA()[..4]);

        // The sprite wraps the cached texture instead of decoding the file a second time.
        Assert.Same(texture, sprite.Texture);
        Assert.Equal(new Rect(0f, 0f, 2f, 2f), sprite.Rect);
        Assert.Equal((new Vector2(0.5f, 0.5f), 100f), (sprite.Pivot, sprite.PixelsPerUnit));
    }

    [Fact]
    public void An_undecodable_file_gives_null_with_a_warning()
    {
        using var tmp = new TempFolder();
        tmp.Write("Broken.png", "not a png at all"u8.ToArray());
        var db = new AssetDatabase(tmp.Path);
        using var cap = Log.Capture();

        Assert.Null(db.Load<Sprite>("Broken"));
        // The request was for a Sprite, yet the warning names Texture2D, because a sprite is
        // loaded by way of its texture.
        Assert.True(cap.Contains("[Assets] Cannot load Texture2D Broken"));
    }

    [Fact]
    public void Registered_loaders_get_the_full_path_without_extension_and_their_assets_are_cached()
    {
        using var tmp = new TempFolder();
        tmp.Write("Anim/Walk.clip", "x"u8.ToArray());
        var db = new AssetDatabase(tmp.Path);
        var calls = new List<string>();
        // The loader gets a path without the extension; "clip" tells the database which file must
        // exist before the loader is called.
        db.RegisterLoader(full =>
        {
            calls.Add(full);
            return new Inner { name = Path.GetFileName(full) };
        }, "clip");

        var first = db.Load<Inner>("Anim/Walk");

        Assert.Same(first, db.Load<Inner>("Anim/Walk"));
        Assert.Null(db.Load<Inner>("Anim/Run"));
        // Three loads lead to one call: the second Walk comes from the cache, and Run has no file,
        // so its loader is not reached.
        Assert.Equal([tmp.Combine("Anim", "Walk")], calls);
        Assert.True(db.Exists("Anim/Walk"));
    }

    [Fact]
    public void A_type_without_a_loader_gives_null_with_a_warning()
    {
        using var tmp = new TempFolder();
        var db = new AssetDatabase(tmp.Path);
        using var cap = Log.Capture();

        Assert.Null(db.Load<Kinds>("Any"));
        Assert.True(cap.Contains("[Assets] No loader for Kinds"));
    }

    [Fact]
    public void Resources_loads_from_the_current_worlds_assets()
    {
        using var tmp = new TempFolder();
        tmp.Write("FurniturePrefabCatalog.json", "[]"u8.ToArray());
        using var world = TestWorld.Create();
        // Resources finds its database through the current world, so this assignment must come
        // before the load.
        world.Assets = new AssetDatabase(tmp.Path);

        Assert.Equal("[]", Resources.Load<TextAsset>("FurniturePrefabCatalog")?.Text);
    }
}
