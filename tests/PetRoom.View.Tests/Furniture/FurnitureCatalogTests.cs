/*
 * Checks how the furniture catalogue is read from JSON, hashed, and marked with what stands in the
 * room. Load tests put text into the shared `_folder` and call LoadCatalog on its assets, while
 * most hash and marking tests hand text straight to ReadCatalog and need no file. xUnit makes a
 * new instance for each case, so a case begins with its own folder and Dispose ends it. Tests that
 * judge log output open the capture before the load whose messages they check.
 */
using System.Security.Cryptography;
using PetRoom.Engine;
using PetRoom.Testing;

namespace PetRoom.View.Tests.Furniture;

/// <summary>Loading, hashing and marking the furniture catalogue, without a room.</summary>
public sealed class FurnitureCatalogTests : IDisposable
{
    /// <summary>
    /// These texts are matched against what the runtime logs, so a change of wording there has to
    /// be repeated here.
    /// </summary>
    private const string Outdated = "[家具Catalog] 本地 Catalog 格式过旧或缺少 Hash，返回空列表等待重新导出";
    private const string Missing = "[家具Catalog] 未找到 Resources/FurniturePrefabCatalog.json，返回空列表";
    /// <summary>
    /// Only the start of the message: it ends at the colon and is compared with StartsWith, because
    /// the detail after it depends on the failure.
    /// </summary>
    private const string ReadFailed = "[家具Catalog] 读取失败，返回空列表: ";

    private readonly CatalogAssetFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// Single throws if the id is absent or occurs twice, so each lookup also checks that the piece
    /// is there exactly once.
    /// </summary>
    private static FurnitureCatalogItem Item(FurnitureCatalogData catalog, string id)
        => catalog.categories!.SelectMany(c => c.items!).Single(i => i.furnitureId == id);

    /// <summary>
    /// An empty catalogue still carries the fixed hash and the application's version. The separate
    /// IsNullOrEmpty check is needed because the equality before it would also hold if both
    /// versions were blank.
    /// </summary>
    private static void AssertEmpty(FurnitureCatalogData catalog)
    {
        Assert.Equal(FurnitureCatalogRuntime.EmptyCatalogHash, catalog.catalogHash);
        Assert.Equal(ApplicationVersion.Text, catalog.catalogVersion);
        Assert.False(string.IsNullOrEmpty(catalog.catalogVersion));
        Assert.Equal(string.Empty, catalog.userId);
        Assert.Empty(catalog.categories!);
    }

    [Fact]
    public void The_empty_catalogue_hash_is_the_digest_of_empty_input()
        => Assert.Equal(FurnitureCatalogRuntime.EmptyCatalogHash, Convert.ToHexStringLower(SHA256.HashData([])));

    /// <summary>
    /// Text that parses but lacks a version or hash is outdated and gives a warning; text that
    /// cannot be parsed into an object gives an error. A blank file is neither: its null logStart
    /// means that no warning or error may appear, and its level is then not used.
    /// </summary>
    [Theory]
    [InlineData("no hash", """{"catalogVersion":"1.0.0","categories":[]}""", LogLevel.Warning, Outdated)]
    [InlineData("empty hash", """{"catalogVersion":"1.0.0","catalogHash":"","categories":[]}""", LogLevel.Warning, Outdated)]
    [InlineData("empty version", """{"catalogVersion":"","catalogHash":"abc"}""", LogLevel.Warning, Outdated)]
    [InlineData("malformed", """{"catalogVersion":"1.0.0","catalogHash":"abc","categories":[""", LogLevel.Error, ReadFailed)]
    [InlineData("not an object", """[1,2]""", LogLevel.Error, ReadFailed)]
    [InlineData("blank", "  ", LogLevel.Debug, null)]
    public void An_outdated_or_broken_asset_gives_the_empty_catalogue(string _, string text, LogLevel level, string? logStart)
    {
        _folder.Write(text);
        using var cap = Log.Capture();
        AssertEmpty(FurnitureCatalogRuntime.LoadCatalog(_folder.Assets));
        // With a predicate, Single demands exactly one matching message, so logging the same
        // failure twice fails the case.
        if (logStart is not null) Assert.Single(cap.Of(level), m => m.StartsWith(logStart, StringComparison.Ordinal));
        // When logStart is null the predicate is true for every message, so one warning or error
        // is enough to fail. Otherwise only messages with the expected start are let through.
        Assert.DoesNotContain(cap.Of(LogLevel.Error).Concat(cap.Of(LogLevel.Warning)), m => logStart is null || !m.StartsWith(logStart, StringComparison.Ordinal));
    }

    [Fact]
    public void A_missing_asset_gives_the_empty_catalogue_with_a_warning()
    {
        // Nothing is written to the folder first, and that is what makes the asset missing.
        using var cap = Log.Capture();
        AssertEmpty(FurnitureCatalogRuntime.LoadCatalog(_folder.Assets));
        Assert.Equal([Missing], cap.Of(LogLevel.Warning));
    }

    [Fact]
    public void Loading_normalises_template_paths_fills_absent_lists_and_stamps_the_content_hash()
    {
        // The stored hash is deliberately wrong: the load must replace it with one computed from
        // the content.
        _folder.Write(CatalogText.Of(hash: "stale"));
        var catalog = FurnitureCatalogRuntime.LoadCatalog(_folder.Assets);

        Assert.Equal("Furniture/Sofa", Item(catalog, "sofa_1").prefabPath);
        Assert.Equal(string.Empty, Item(catalog, "chair_1").prefabPath);
        // The second category has no items list in the asset, and it must load as an empty list,
        // not null, so that callers can enumerate it.
        Assert.Empty(catalog.categories![1].items!);
        Assert.Matches("^[0-9a-f]{64}$", catalog.catalogHash);
        // Hashing the loaded catalogue again gives the value already stamped on it, which holds
        // only if the stamp itself stays out of the digest.
        Assert.Equal(FurnitureCatalogRuntime.GenerateCatalogHash(catalog), catalog.catalogHash);
        // The asset's own marks are carried as they are.
        Assert.True(Item(catalog, "sofa_1").isInScene);
        Assert.True(Item(catalog, "chair_1").isSelected);
    }

    [Fact]
    public void The_packaged_catalogue_loads_whole()
    {
        using var cap = Log.Capture();
        var catalog = FurnitureCatalogRuntime.LoadCatalog(new AssetDatabase(AssetDatabase.DefaultRoot()));
        Assert.Empty(cap.Of(LogLevel.Warning).Concat(cap.Of(LogLevel.Error)));
        // A failed load would return an empty catalogue, and Assert.All passes on an empty
        // sequence, so the next check means something only once this one has passed.
        Assert.NotEmpty(catalog.categories!.SelectMany(c => c.items!));
        Assert.All(catalog.categories!.SelectMany(c => c.items!), i => Assert.DoesNotContain(".prefab", i.prefabPath, StringComparison.OrdinalIgnoreCase));
    }

    [Fact]
    public void The_asset_is_read_again_on_every_load()
    {
        _folder.Write(CatalogText.Of());
        var first = FurnitureCatalogRuntime.LoadCatalog(_folder.Assets);
        // Only the chair's sort changes between the two loads, so both the new value and the new
        // hash must come from reading the file a second time.
        _folder.Write(CatalogText.Of(chairSort: 9));
        var second = FurnitureCatalogRuntime.LoadCatalog(_folder.Assets);
        Assert.Equal(9, Item(second, "chair_1").sort);
        Assert.NotEqual(first.catalogHash, second.catalogHash);

        // After two good loads the file is removed; an answer kept from an earlier load would show
        // up here as a catalogue that is not empty.
        File.Delete(_folder.CatalogFile);
        using (Log.Capture()) AssertEmpty(FurnitureCatalogRuntime.LoadCatalog(_folder.Assets));
    }

    [Fact]
    public void The_hash_follows_the_content_not_the_user_the_stored_hash_or_the_path_spelling()
    {
        // ReadCatalog stamps the computed hash over the stored one, so this returns the digest of
        // the content even when the text carries another hash.
        string Hash(string text) => FurnitureCatalogRuntime.ReadCatalog(text).catalogHash!;
        var baseline = Hash(CatalogText.Of());

        Assert.Equal(baseline, Hash(CatalogText.Of(userId: "u_2", hash: "other")));
        // Paths are normalised before hashing, so the short spelling of the sofa's path gives the
        // same digest as the one in the default text.
        Assert.Equal(baseline, Hash(CatalogText.Of(sofaPath: "Furniture/Sofa")));
        Assert.NotEqual(baseline, Hash(CatalogText.Of(chairSort: 3)));
        Assert.NotEqual(baseline, Hash(CatalogText.Of(version: "1.0.1")));
    }

    [Fact]
    public void Hashing_puts_the_user_id_and_the_hash_back()
    {
        var catalog = FurnitureCatalogRuntime.ReadCatalog(CatalogText.Of());
        catalog.userId = "u_1";
        // Taken before the call, since the user id and the hash do not count towards the digest
        // and a caller must still find both unchanged on its own object afterwards.
        var hash = catalog.catalogHash;
        _ = FurnitureCatalogRuntime.GenerateCatalogHash(catalog);
        Assert.Equal("u_1", catalog.userId);
        Assert.Equal(hash, catalog.catalogHash);
    }

    [Fact]
    public void Json_nulls_in_the_lists_load_as_entries_without_pieces()
    {
        var catalog = FurnitureCatalogRuntime.ReadCatalog("""
            {"catalogVersion":"1","catalogHash":"h","categories":[null,{"categoryCode":"a","items":[null,{"furnitureId":"x"}]},{"categoryCode":"b","items":null}]}
            """);
        // The null category stays in the list as an entry without a code, so the positions of the
        // later categories do not shift.
        Assert.Equal(["", "a", "b"], catalog.categories!.Select(c => c.categoryCode ?? string.Empty));
        Assert.Empty(catalog.categories![2].items!);
        // The first item of category "a" was null and so has no id. The empty id in the placed
        // list must not match it, which gives false for it and true for "x".
        FurnitureCatalogRuntime.ApplyRuntimeState(catalog, ["x", ""], "x");
        Assert.Equal([false, true], catalog.categories![1].items!.Select(i => i.isSelected));
    }

    /// <summary>
    /// A piece is in the scene when its exact id is among the placed ones, and selected only if it
    /// is also placed. With the chair placed and the sofa selected, the sofa gets neither mark and
    /// the chair only the first.
    /// </summary>
    [Theory]
    [InlineData(new[] { "sofa_1" }, "sofa_1", true, true, false, false)]
    [InlineData(new[] { "sofa_1", "chair_1" }, "chair_1", true, false, true, true)]
    [InlineData(new[] { "Sofa_1" }, "Sofa_1", false, false, false, false)] // exact comparison
    [InlineData(new[] { "chair_1" }, "sofa_1", false, false, true, false)] // selected but not placed
    [InlineData(new string[0], "", false, false, false, false)] // nothing placed clears the asset's marks
    public void Runtime_state_marks_placed_and_selected_pieces(string[] placed, string selected, bool sofaIn, bool sofaSelected, bool chairIn, bool chairSelected)
    {
        var catalog = FurnitureCatalogRuntime.ReadCatalog(CatalogText.Of());
        // An empty and a null id are added to each row's list, so every case also shows that they
        // are tolerated and mark nothing.
        FurnitureCatalogRuntime.ApplyRuntimeState(catalog, [.. placed, "", null], selected);
        Assert.Equal((sofaIn, sofaSelected), (Item(catalog, "sofa_1").isInScene, Item(catalog, "sofa_1").isSelected));
        Assert.Equal((chairIn, chairSelected), (Item(catalog, "chair_1").isInScene, Item(catalog, "chair_1").isSelected));
    }

    [Fact]
    public void An_item_without_an_id_is_never_placed_even_by_an_empty_id()
    {
        // The item starts out marked as placed and has no id, so the false below shows both that
        // the old mark is cleared and that an empty id does not match a missing one.
        var catalog = FurnitureCatalogRuntime.ReadCatalog("""{"catalogVersion":"1","catalogHash":"h","categories":[{"items":[{"isInScene":true}]}]}""");
        FurnitureCatalogRuntime.ApplyRuntimeState(catalog, ["", null], "");
        Assert.False(catalog.categories![0].items![0].isInScene);
    }

    [Fact]
    public void Only_pieces_with_an_id_and_a_live_object_active_in_the_hierarchy_count_as_placed()
    {
        using var world = new World(new ManualClock());
        var hiddenParent = new GameObject("Hidden", world);
        hiddenParent.SetActive(false);
        var underHidden = new GameObject("UnderHidden", world);
        // The child's own active flag is left alone; only its parent is off. It is left out
        // because the whole hierarchy counts, not the object's own flag.
        underHidden.Transform.SetParent(hiddenParent.Transform);
        var destroyed = new GameObject("Destroyed", world);
        // The variable still holds a reference after this, so the piece made from it tests a dead
        // object, which is a different case from the null one.
        EngineObject.DestroyImmediate(destroyed);
        var off = new GameObject("Off", world);
        off.SetActive(false);
        FurnitureInstance Piece(string? id, GameObject? go) => new() { id = id, gameObject = go };

        var ids = FurnitureCatalogRuntime.PlacedFurnitureIds(
        [
            Piece("shown", new GameObject("Shown", world)),
            Piece("", new GameObject("NoId", world)),
            Piece("off", off),
            Piece("under_hidden", underHidden),
            Piece("destroyed", destroyed),
            Piece("no_object", null),
        ]);
        Assert.Equal(["shown"], ids);
    }
}
