/*
 * Pins how type-mapping rows are read from JSON, indexed by name, searched by path for a shape,
 * and turned into new furniture records. The table's functions take their input as arguments, so
 * each test builds its own rows and shares no state with the others.
 */
using System.Numerics;
using PetRoom.Engine;

namespace PetRoom.View.Tests.Furniture;

// The type-mapping table's reading and records, with template loading as a plain function: no world.
public sealed class FurnitureTypeMappingTableTests
{
    [Fact]
    public void Rows_are_named_by_their_category_and_load_templates_only_through_the_given_loader()
    {
        // The loader notes each path and returns null, so the rows must survive without a
        // template. It is asked once per row, with null for the row that names no path.
        var asked = new List<string?>();
        var rows = FurnitureTypeMappingTable.Read("""
            {"mappings":[
              {"categoryName":"沙发","furnitureType":"Sofa","prefabPath":"Furniture/Sofa","primitiveType":"2","localScale":{"x":2,"y":1,"z":1}},
              {"categoryName":"灯"}]}
            """, path => { asked.Add(path); return null; });

        Assert.Equal(["沙发", "灯"], rows.Select(r => r.typeName));
        // The shape arrives as the text "2" and is read as a number, giving Cylinder. A row
        // without shape or scale falls back to a cube of scale one.
        Assert.Equal((PrimitiveType.Cylinder, new Vector3(2, 1, 1)), (rows[0].primitiveType, rows[0].localScale));
        Assert.Equal((PrimitiveType.Cube, Vector3.One), (rows[1].primitiveType, rows[1].localScale));
        Assert.Equal(["Furniture/Sofa", null], asked);
        Assert.Throws<JsonMappingException>(() => FurnitureTypeMappingTable.Read("[]", _ => null));
    }

    [Fact]
    public void The_index_keeps_the_last_row_of_a_name_and_the_shape_lookup_the_first_path_match()
    {
        FurnitureTypeMapping a = new() { typeName = "Sofa", prefabPath = @" Furniture\Sofa ", primitiveType = PrimitiveType.Capsule };
        FurnitureTypeMapping b = new() { typeName = "Sofa", prefabPath = "furniture/sofa", primitiveType = PrimitiveType.Sphere };
        // Filled beforehand to show that building clears old entries: "stale" must be gone
        // afterwards.
        var index = new Dictionary<string, FurnitureTypeMapping> { ["stale"] = a };

        FurnitureTypeMappingTable.BuildIndex([a, null, new FurnitureTypeMapping(), b], index);

        Assert.Same(b, Assert.Single(index).Value);
        // Padding, backslashes and letter case are ignored in the comparison, so both rows match.
        // The first one, Capsule, wins here, although the index kept the last.
        Assert.Equal("Capsule", FurnitureTypeMappingTable.LookupPrimitiveType([null, a, b], "Furniture/SOFA"));
        Assert.Null(FurnitureTypeMappingTable.LookupPrimitiveType([a, b], "Furniture/Bed"));
    }

    [Fact]
    public void A_new_record_is_a_placed_cube_unless_its_row_says_otherwise()
    {
        var plain = FurnitureTypeMappingTable.NewRecord("1", "Box", new Vector3(1, 2, 3), 45f, null);
        Assert.Equal(("Cube", "", 1f, new Vector3(1, 2, 3), 45f, true), (plain.primitiveType, plain.prefabPath, plain.scaleX, plain.GetPosition(), plain.rotationY, plain.isInScene));

        var row = new FurnitureTypeMapping { prefabPath = "P", primitiveType = PrimitiveType.Sphere, categoryCode = "C", localScale = new Vector3(2, 3, 4) };
        var mapped = FurnitureTypeMappingTable.NewRecord("1", "Box", Vector3.Zero, 0f, row);
        // The row has no category name, and the record turns that null into an empty string.
        Assert.Equal(("Sphere", "P", "C", "", new Vector3(2, 3, 4)), (mapped.primitiveType, mapped.prefabPath, mapped.categoryCode, mapped.categoryName, mapped.GetScale()));
    }
}
