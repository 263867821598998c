using System.Text.Json.Nodes;

namespace PetRoom.Tools.FurnitureArt;

/// <summary>
/// The type-mapping table ("Data/FurnitureTypeMappings"): one row per catalogue piece. The table has no type
/// key of its own: its reader takes a row's type name from <c>categoryName</c>, so that key holds the
/// catalogue's type name, while <c>categoryCode</c> is the catalogue category's code.
/// </summary>
internal static class TypeMappingWriter
{
    public static JsonObject ToJson(IReadOnlyList<CatalogCategory> categories)
    {
        var rows = new JsonArray();
        foreach (var category in categories)
        {
            foreach (var e in category.Entries)
            {
                rows.Add(new JsonObject
                {
                    ["categoryName"] = e.TypeName,
                    ["furnitureType"] = e.FurnitureType,
                    ["categoryCode"] = category.Code,
                    ["prefabPath"] = e.Piece.TemplatePath,
                    ["primitiveType"] = e.PrimitiveType,
                    ["localScale"] = JsonText.VectorObject(System.Numerics.Vector3.One),
                });
            }
        }
        return new JsonObject { ["mappings"] = rows };
    }
}
