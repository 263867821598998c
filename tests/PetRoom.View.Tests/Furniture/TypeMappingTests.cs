/*
 * Checks how RoomManager finds furniture templates, loads its type-mapping table from JSON and
 * completes net records from it. Each test gets its own temporary asset folder, which WriteAsset
 * fills before the loader runs. The table has two stages: rows live in the public list
 * furnitureTypeMappings, and FillNetDataFromMapping sees them only once an index has been built.
 * Tests that add rows by hand therefore decide themselves whether to call BuildTypeMappingDict.
 */
using System.Numerics;
using PetRoom.Engine;
using PetRoom.Testing;

namespace PetRoom.View.Tests.Furniture;

/// <summary>Template loading and the type-mapping table, against an asset folder of the test's own.</summary>
public sealed class TypeMappingTests : IDisposable
{
    private const string SofaTemplate = """{"name":"Sofa","components":[{"type":"BoxCollider","fields":{"Size":[2,1,1]}}]}""";

    /// <summary>
    /// The GUID keeps parallel runs and leftovers of earlier runs out of each other's folders.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "petroom-assets-" + Guid.NewGuid().ToString("N"));
    private readonly World _world = TestWorld.Create();
    private readonly RoomManager _room;

    public TypeMappingTests()
    {
        Directory.CreateDirectory(_root);
        _world.Assets = new AssetDatabase(_root);
        _room = new GameObject("Room").AddComponent<RoomManager>();
    }

    public void Dispose()
    {
        // The world goes first, so nothing in it still uses the asset folder when that is deleted.
        _world.Dispose();
        Directory.Delete(_root, recursive: true);
    }

    private void WriteAsset(string relativePath, string text)
    {
        var full = Path.Combine(_root, relativePath);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllText(full, text);
    }

    [Fact]
    public void A_template_loads_by_its_normalised_path()
    {
        WriteAsset("Furniture/Sofa.json", SofaTemplate);

        // Backslashes become slashes and both the Assets/Resources prefix and the extension are
        // dropped, leaving Furniture/Sofa, which is found as Furniture/Sofa.json.
        var prefab = RoomManager.LoadPrefab(@"Assets\Resources\Furniture\Sofa.prefab");

        Assert.NotNull(prefab);
        Assert.Equal("Sofa", prefab.Name);
    }

    [Fact]
    public void A_missing_template_warns_with_both_paths()
    {
        using var cap = Log.Capture();

        Assert.Null(RoomManager.LoadPrefab("Assets/Resources/Furniture/Nope.prefab"));
        // Empty and null paths also give null, but silently: the single warning below has to come
        // from the call above.
        Assert.Null(RoomManager.LoadPrefab(""));
        Assert.Null(RoomManager.LoadPrefab(null));

        var warning = Assert.Single(cap.Of(LogLevel.Warning));
        Assert.Contains("Assets/Resources/Furniture/Nope.prefab", warning, StringComparison.Ordinal);
        Assert.Contains(", resourcePath=Furniture/Nope", warning, StringComparison.Ordinal);
    }

    [Fact]
    public void The_loader_replaces_the_table_keyed_by_category_name()
    {
        WriteAsset("Furniture/Sofa.json", SofaTemplate);
        // The rows go from complete to sparse: the second has an empty prefab path, a number as
        // its primitive type and no scale; the third has little more than a name and an unknown
        // primitive type.
        WriteAsset("Data/FurnitureTypeMappings.json", """
            {"mappings":[
              {"categoryName":"沙发","furnitureType":"Sofa","categoryCode":"SF","prefabPath":"Furniture/Sofa","primitiveType":"Cube","localScale":{"x":2,"y":1,"z":1}},
              {"categoryName":"圆桌","furnitureType":"Table","categoryCode":"TB","prefabPath":"","primitiveType":"2"},
              {"categoryName":"灯","primitiveType":"lamp"}
            ]}
            """);
        // This row must be gone after loading, which shows that the table is replaced and not
        // appended to.
        _room.furnitureTypeMappings.Add(new FurnitureTypeMapping { typeName = "old" });

        _room.LoadFurnitureTypeMappings();

        var rows = _room.GetTypeMappings();
        // Rows keep the order of the JSON, and typeName is filled from categoryName, not from
        // furnitureType.
        Assert.Equal(["沙发", "圆桌", "灯"], rows.Select(r => r.typeName));
        Assert.Equal("Sofa", rows[0].furnitureType);
        Assert.Equal("SF", rows[0].categoryCode);
        Assert.Equal("沙发", rows[0].categoryName);
        Assert.Equal(new Vector3(2, 1, 1), rows[0].localScale);
        Assert.Equal("Sofa", rows[0].prefab?.Name);
        // The text "2" is read as the enum's numeric value, which is Cylinder.
        Assert.Equal(PrimitiveType.Cylinder, rows[1].primitiveType);
        // A row without localScale gets a scale of one, not zero.
        Assert.Equal(Vector3.One, rows[1].localScale);
        Assert.Null(rows[1].prefab);
        // "lamp" names no primitive, so the row falls back to Cube and is still loaded.
        Assert.Equal(PrimitiveType.Cube, rows[2].primitiveType);
    }

    /// <summary>
    /// Null stands for a file that is never written; the other case is JSON cut off inside its
    /// array. Both must log one error and leave the existing row alone.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("{\"mappings\":[")]
    public void A_missing_or_broken_table_is_an_error_and_changes_nothing(string? text)
    {
        if (text is not null) WriteAsset("Data/FurnitureTypeMappings.json", text);
        _room.furnitureTypeMappings.Add(new FurnitureTypeMapping { typeName = "kept" });
        using var cap = Log.Capture();

        _room.LoadFurnitureTypeMappings();

        Assert.Single(cap.Of(LogLevel.Error));
        Assert.Equal("kept", Assert.Single(_room.furnitureTypeMappings).typeName);
    }

    [Fact]
    public void Records_stay_unchanged_while_the_index_is_empty()
    {
        // The row is only put in the list. BuildTypeMappingDict is not called, so the lookup finds
        // nothing although the names match.
        _room.furnitureTypeMappings.Add(new FurnitureTypeMapping { typeName = "Sofa", prefabPath = "Furniture/Sofa" });
        var data = new FurnitureNetData { id = "1", typeName = "Sofa" };

        _room.FillNetDataFromMapping(data);
        // A null record must be accepted without an exception.
        _room.FillNetDataFromMapping(null);

        Assert.Null(data.prefabPath);
    }

    [Fact]
    public void Indexed_rows_fill_only_empty_fields_and_non_positive_scales()
    {
        // Two rows share the name "Sofa" and the later one wins, so Old/Sofa must not show up in
        // any record. The row with an empty name must not disturb building the index.
        _room.furnitureTypeMappings.Add(new FurnitureTypeMapping { typeName = "Sofa", prefabPath = "Old/Sofa" });
        _room.furnitureTypeMappings.Add(new FurnitureTypeMapping { typeName = "" , prefabPath = "Nameless" });
        _room.furnitureTypeMappings.Add(new FurnitureTypeMapping
        {
            typeName = "Sofa", prefabPath = "Furniture/Sofa", categoryCode = null, categoryName = "沙发",
            primitiveType = PrimitiveType.Capsule, localScale = new Vector3(2, 3, 4),
        });
        _room.BuildTypeMappingDict();
        // Each scale axis is judged alone: 0 and -1 are replaced by the row's 2 and 3, while 5 is
        // kept, giving (2, 3, 5).
        var empty = new FurnitureNetData { typeName = "Sofa", prefabPath = "", scaleX = 0, scaleY = -1, scaleZ = 5 };
        var full = new FurnitureNetData { typeName = "Sofa", prefabPath = "Mine", categoryCode = "C", categoryName = "N", primitiveType = "Cube" };
        // Names are matched by case, so "sofa" does not find the "Sofa" row.
        var other = new FurnitureNetData { typeName = "sofa" };

        _room.FillNetDataFromMapping(empty);
        _room.FillNetDataFromMapping(full);
        _room.FillNetDataFromMapping(other);

        Assert.Equal("Furniture/Sofa", empty.prefabPath);
        // The row's null code arrives as an empty string, not as null.
        Assert.Equal("", empty.categoryCode);
        Assert.Equal("沙发", empty.categoryName);
        Assert.Equal("Capsule", empty.primitiveType);
        Assert.Equal(new Vector3(2, 3, 5), empty.GetScale());
        Assert.Equal(("Mine", "C", "N", "Cube"), (full.prefabPath, full.categoryCode, full.categoryName, full.primitiveType));
        // No scale was set on this record, yet the row's (2, 3, 4) is not copied: its default is
        // already positive.
        Assert.Equal(Vector3.One, full.GetScale());
        Assert.Null(other.prefabPath);
    }
}
