using System.Security.Cryptography;
using System.Text;
using System.Text.Json.Nodes;

namespace PetRoom.Tools.FurnitureArt;

/// <summary>
/// The furniture catalogue asset: every key of the catalogue format in its order, thumbnails as base64 PNG.
/// The hash written here only has to be present (the view recomputes it on every request); it is the
/// SHA-256 of the compact catalogue with empty user id and hash, the same recipe the view follows.
/// </summary>
internal static class CatalogWriter
{
    public static JsonObject ToJson(IReadOnlyList<CatalogCategory> categories, Func<Piece, byte[]> thumbnail)
    {
        var list = new JsonArray();
        foreach (var category in categories)
        {
            var items = new JsonArray();
            var sort = 1;
            foreach (var e in category.Entries) items.Add(Item(category, e, sort++, thumbnail(e.Piece)));
            list.Add(new JsonObject
            {
                ["categoryCode"] = category.Code,
                ["categoryName"] = category.Name,
                ["sort"] = category.Sort,
                ["items"] = items,
            });
        }
        var catalog = new JsonObject
        {
            ["userId"] = string.Empty,
            ["catalogVersion"] = RoomCatalog.Version,
            ["catalogHash"] = string.Empty,
            ["categories"] = list,
        };
        catalog["catalogHash"] = Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(JsonText.Compact(catalog))));
        return catalog;
    }

    private static JsonObject Item(CatalogCategory category, CatalogEntry e, int sort, byte[] png) => new()
    {
        ["furnitureId"] = e.Id,
        ["furnitureType"] = e.FurnitureType,
        ["categoryCode"] = category.Code,
        ["categoryName"] = category.Name,
        ["typeName"] = e.TypeName,
        ["thumbnailBase64"] = Convert.ToBase64String(png),
        ["thumbnailMime"] = "image/png",
        ["prefabPath"] = e.Piece.TemplatePath,
        ["primitiveType"] = e.PrimitiveType,
        ["localScale"] = JsonText.VectorObject(System.Numerics.Vector3.One),
        ["position"] = JsonText.VectorObject(e.Position),
        ["rotation"] = JsonText.VectorObject(RoomCatalog.Rotation(e)),
        ["defaultInScene"] = e.InScene,
        ["isInScene"] = e.InScene,
        ["isSelected"] = false,
        ["sort"] = sort,
    };
}
