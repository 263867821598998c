/*
 * Pins down how furniture is sorted into images, windows, curtains, rugs and cylinders from the
 * words in its record, its template path and its object name. The tests go from the basic word
 * rules to the classifiers that combine them, asking the same question of records and of built
 * instances where both forms exist. Most inputs are plain data and loose nodes; a world is created
 * just for the lookup that goes through a room manager's own mapping table.
 */
using PetRoom.Engine;
using PetRoom.Testing;
using static PetRoom.View.Tests.Room.TemplateTree;

namespace PetRoom.View.Tests.Room;

// The classifiers read names and paths only; the objects whose names they read need no world.
public sealed class ClassifierTests
{
    /// <summary>
    /// Fields left out stay null, so a test names just those it wants the classifier to see and a
    /// match cannot come from elsewhere.
    /// </summary>
    private static FurnitureNetData Record(string? typeName = null, string? categoryName = null, string? categoryCode = null, string? prefabPath = null, string? primitiveType = null)
        => new() { id = "1", typeName = typeName, categoryName = categoryName, categoryCode = categoryCode, prefabPath = prefabPath, primitiveType = primitiveType };

    /// <summary>
    /// Carries the same words over to an instance, so both overloads can be held to one expected
    /// answer. The primitive type is not copied, and the object is null unless given.
    /// </summary>
    private static FurnitureInstance Instance(FurnitureNetData d, GameObject? go = null)
        => new() { id = d.id, typeName = d.typeName, categoryName = d.categoryName, categoryCode = d.categoryCode, prefabPath = d.prefabPath, gameObject = go };

    /// <summary>
    /// Both sides are trimmed and compared without regard to case. The keyword must be the whole
    /// value, or its start followed by an underscore, or its end preceded by one. So RUG_02 and
    /// living_rug match, but rug2 has no boundary and in _rug_ the keyword is at neither end. A
    /// blank value or keyword matches nothing.
    /// </summary>
    [Theory]
    [InlineData("rug", "Rug", true)]
    [InlineData("RUG_02", "Rug", true)]
    [InlineData("living_rug", "Rug", true)]
    [InlineData("  Rug  ", " rug ", true)]
    [InlineData("Rugby", "Rug", false)]
    [InlineData("rug2", "Rug", false)]
    [InlineData("_rug_", "Rug", false)]
    [InlineData("Painting_big", "Painting", true)]
    [InlineData("BigPainting", "Painting", false)]
    [InlineData("窗帘", "窗帘", true)]
    [InlineData("", "Rug", false)]
    [InlineData("   ", "Rug", false)]
    [InlineData(null, "Rug", false)]
    [InlineData("Rug", "  ", false)]
    [InlineData("Rug", null, false)]
    public void Value_matches_a_keyword_whole_or_at_an_underscore_boundary(string? value, string? expected, bool matches)
        => Assert.Equal(matches, RoomManager.IsFurnitureValue(value, expected));

    [Fact]
    public void Value_lists_and_loose_matches_are_total()
    {
        // The list test keeps the underscore rule: Carpet_1 matches because its part before the
        // underscore is a rug word. An empty or null list gives false instead of throwing.
        Assert.True(RoomManager.IsFurnitureValueAny("Carpet_1", RoomManager.RugFurnitureTypes));
        Assert.False(RoomManager.IsFurnitureValueAny("Carpet_1", []));
        Assert.False(RoomManager.IsFurnitureValueAny("Carpet_1", null));
        Assert.False(RoomManager.IsFurnitureValueAny(null, RoomManager.RugFurnitureTypes));

        Assert.True(RoomManager.IsFurnitureLooseMatch("FloorRugLarge", RoomManager.RugFurnitureTypes));
        // Loose matching looks for the word anywhere. Blank entries must be skipped, since an
        // empty string is contained in any text and would turn Sofa into a match on the next line.
        Assert.True(RoomManager.IsFurnitureLooseMatch("FLOORRUG", ["", null, "rug"]));
        Assert.False(RoomManager.IsFurnitureLooseMatch("Sofa", ["", null]));
        Assert.False(RoomManager.IsFurnitureLooseMatch("", RoomManager.RugFurnitureTypes));
        Assert.False(RoomManager.IsFurnitureLooseMatch("Rug", null));
    }

    /// <summary>
    /// Backslashes count as separators, trailing slashes are dropped and a .prefab ending is
    /// removed in any case, after which the keyword rule applies to what is left. Thus
    /// Deco\Hua_01.PREFAB becomes Hua_01 and matches hua, while hua.png keeps its ending and does
    /// not.
    /// </summary>
    [Theory]
    [InlineData("Deco/hua", "hua", true)]
    [InlineData("Deco/hua2", "hua", false)]
    [InlineData(@"Deco\Hua_01.PREFAB", "hua", true)]
    [InlineData("Deco/hua.prefab//", "hua", true)]
    [InlineData("hua", "hua", true)]
    [InlineData("Deco/hua.png", "hua", false)]
    [InlineData("", "hua", false)]
    [InlineData(null, "hua", false)]
    public void Prefab_path_is_tested_by_its_file_name(string? path, string name, bool matches)
        => Assert.Equal(matches, RoomManager.IsFurniturePrefabPath(path, name));

    /// <summary>
    /// One matching field is enough. BigPainting fails as a type because the keyword has no
    /// underscore before it, yet the same record is an image once its category says so or its file
    /// is called hua. The folder name does not help, as the file name is what counts.
    /// </summary>
    [Theory]
    [InlineData("Painting_big", null, null, null, true, false)]
    [InlineData("BigPainting", null, null, null, false, false)]
    [InlineData("BigPainting", "壁画", null, null, true, false)]
    [InlineData("BigPainting", null, null, "Deco/BigPainting/hua.prefab", true, false)]
    [InlineData(null, null, null, "Deco/hua", true, false)]
    [InlineData(null, null, null, "Deco/hua2", false, false)]
    [InlineData(null, "窗帘", null, null, false, true)]
    [InlineData(null, null, "window", null, false, true)]
    [InlineData(null, null, null, "Deco/Chuanglian", false, true)]
    [InlineData("Sofa", "沙发", "SF", "Furniture/Sofa", false, false)]
    public void Record_classifiers_test_categories_type_and_file_name(string? typeName, string? categoryName, string? categoryCode, string? prefabPath, bool image, bool window)
    {
        var data = Record(typeName, categoryName, categoryCode, prefabPath);
        Assert.Equal(image, RoomManager.IsFurnitureImageData(data));
        Assert.Equal(window, RoomManager.IsFurnitureWindowData(data));
        Assert.Equal(image || window, RoomManager.IsFurnitureALayerData(data));
        // Wall mounting of an instance must agree with the A layer answer for its record, so both
        // are checked against the same expected value.
        Assert.Equal(image || window, RoomManager.IsWallMountedFurniture(Instance(data)));
    }

    [Fact]
    public void A_curtain_category_is_both_a_curtain_and_wall_furniture()
    {
        var data = Record(typeName: "Deco", categoryName: "窗帘");
        // The curtain test and the wall test are separate questions, and a curtain must answer yes
        // to both.
        Assert.True(RoomManager.IsCurtainData(data));
        Assert.True(RoomManager.IsFurnitureALayerData(data));
    }

    /// <summary>
    /// Curtain words may sit inside a longer word, unlike the image and window keywords, so
    /// BigCurtainRed counts. For a path the search covers the file name, so a Curtain folder
    /// holding Blue does not.
    /// </summary>
    [Theory]
    [InlineData("BigCurtainRed", null, true)]
    [InlineData(null, "Deco/ChuangLianBlue.prefab", true)]
    [InlineData(null, "Curtain/Deco/Blue", false)]
    [InlineData("Sofa", "Furniture/Sofa", false)]
    public void Curtains_are_found_by_a_contained_word(string? typeName, string? prefabPath, bool curtain)
    {
        var data = Record(typeName, prefabPath: prefabPath);
        Assert.Equal(curtain, RoomManager.IsCurtainData(data));
        Assert.Equal(curtain, RoomManager.IsCurtainInstance(Instance(data)));
    }

    [Fact]
    public void A_curtain_instance_is_also_found_by_its_object_name()
    {
        var data = Record("Deco");
        // The record says Deco both times, so the object's name alone makes the difference.
        Assert.True(RoomManager.IsCurtainInstance(Instance(data, Node("Furniture_3_窗帘"))));
        Assert.False(RoomManager.IsCurtainInstance(Instance(data, Node("Furniture_3_Deco"))));
        Assert.False(RoomManager.IsCurtainInstance(null));
        Assert.False(RoomManager.IsCurtainData(null));
    }

    /// <summary>
    /// The path rule is stricter here than for curtains: bigcarpet contains a rug word but has no
    /// underscore boundary, so it is no rug.
    /// </summary>
    [Theory]
    [InlineData("Carpet", null, true)]
    [InlineData("Ditan_round", null, true)]
    [InlineData(null, "Deco/地毯", true)]
    [InlineData(null, "Deco/carpet.prefab", true)]
    [InlineData(null, "Deco/bigcarpet", false)]
    [InlineData("Sofa", "Furniture/Sofa", false)]
    public void Rugs_are_found_by_fields_then_file_name(string? typeName, string? prefabPath, bool rug)
    {
        var data = Record(typeName, prefabPath: prefabPath);
        // The name holds no rug word, so the result must come from the record.
        var plain = Node("Furniture_1_x");
        Assert.Equal(rug, RoomManager.IsRugFurniture(data, plain));
        Assert.Equal(rug, RoomManager.IsRugFurniture(Instance(data, plain)));
    }

    [Fact]
    public void A_rug_named_object_is_a_rug_even_when_the_record_says_nothing()
    {
        // FloorRug has no underscore before Rug, so the object's name is matched loosely, and it
        // can decide even with a null record. Without an object the record has to decide alone.
        var go = Node("Furniture_7_FloorRug");
        Assert.True(RoomManager.IsRugFurniture(Record("Deco"), go));
        Assert.True(RoomManager.IsRugFurniture(null, go));
        Assert.True(RoomManager.IsRugFurniture(Instance(Record("Deco"), go)));
        Assert.False(RoomManager.IsRugFurniture(Instance(Record("Deco"))));
        Assert.False(RoomManager.IsRugFurniture(null, null));
        Assert.False(RoomManager.IsRugFurniture(null));
    }

    [Theory]
    [InlineData("Cylinder", true)]
    [InlineData("cylinder", true)]
    [InlineData("BigCYLINDER", true)]
    [InlineData("Cube", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void Cylinder_primitive_is_a_substring_test_in_any_case(string? shape, bool cylinder)
        => Assert.Equal(cylinder, RoomManager.IsCylinderPrimitive(shape));

    [Fact]
    public void Cylinder_furniture_by_shape_mapped_template_or_circle_in_the_name()
    {
        // Paths are compared trimmed, with either slash and in any case. The third and fourth rows
        // therefore share one key, and the earlier row wins: Cylinder, not Capsule. The row with a
        // null path must neither match nor break the search.
        List<FurnitureTypeMapping> table =
        [
            new() { prefabPath = "Furniture/Sofa", primitiveType = PrimitiveType.Cube },
            new() { prefabPath = null, primitiveType = PrimitiveType.Sphere },
            new() { prefabPath = @" Furniture\Table ", primitiveType = PrimitiveType.Cylinder },
            new() { prefabPath = "furniture/table", primitiveType = PrimitiveType.Capsule },
        ];
        Assert.Equal("Cylinder", FurnitureTypeMappingTable.LookupPrimitiveType(table, "FURNITURE/TABLE"));
        Assert.Equal("Cube", FurnitureTypeMappingTable.LookupPrimitiveType(table, @"Furniture\Sofa "));
        Assert.Null(FurnitureTypeMappingTable.LookupPrimitiveType(table, "Furniture/Bed"));
        Assert.Null(FurnitureTypeMappingTable.LookupPrimitiveType(table, ""));

        // Through the room manager, whose scene table the lookup reads.
        using var world = new World(new ManualClock());
        // The manager needs a world because it is a component on an object; the rows are added to
        // its own table before the first lookup.
        var room = new GameObject("Room", world).AddComponent<RoomManager>();
        room.furnitureTypeMappings.AddRange(table);
        var plain = Node("Furniture_1_Table");
        Assert.Equal("Cylinder", room.LookupPrimitiveTypeByPrefabPath("FURNITURE/TABLE"));
        Assert.True(room.IsCylinderFurniture(Record(primitiveType: "cylinder"), plain));
        // The record's Cube does not rule the piece out: the mapped template says Cylinder, and
        // one positive source is enough. With Sofa on the next line both sources say Cube, and the
        // name has no circle in it.
        Assert.True(room.IsCylinderFurniture(Record(primitiveType: "Cube", prefabPath: "Furniture/Table"), plain));
        Assert.False(room.IsCylinderFurniture(Record(primitiveType: "Cube", prefabPath: "Furniture/Sofa"), plain));
        Assert.True(room.IsCylinderFurniture(null, Node("Furniture_2_圆桌")));
        Assert.False(room.IsCylinderFurniture(null, null));
    }

    [Fact]
    public void A_built_piece_is_classified_again_when_one_of_its_names_changes()
    {
        // Both answers are read before any name changes, so a result kept from that first reading
        // and not renewed would fail the later checks. The path stays on Sofa throughout, which
        // leaves the type and category to decide.
        var piece = new FurnitureInstance { typeName = "Sofa", prefabPath = "Prefabs/Furniture/Living/Sofa" };
        Assert.False(piece.IsRug);
        Assert.False(piece.IsWallMounted);
        piece.typeName = "Carpet";
        Assert.True(piece.IsRug);
        piece.typeName = "Sofa";
        piece.categoryName = "Painting";
        Assert.False(piece.IsRug);
        Assert.True(piece.IsWallMounted);
    }
}
