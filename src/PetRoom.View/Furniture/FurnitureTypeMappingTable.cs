using System.Numerics;
using PetRoom.Engine;

namespace PetRoom.View;

/// <summary>
/// The furniture type-mapping table: reading its packaged text into rows, indexing rows by type name, looking
/// a shape up by template path, and filling a record's gaps from its row.
/// </summary>
public static class FurnitureTypeMappingTable
{
    /// <summary>
    /// One row per entry of the table's text, the type name taken from the entry's category name (the text has no
    /// type name), templates loaded through <paramref name="loadPrefab"/>.
    /// </summary>
    /// <exception cref="JsonMappingException">The text is empty, malformed or not an object.</exception>
    public static List<FurnitureTypeMapping> Read(string json, Func<string?, GameObject?> loadPrefab)
    {
        ArgumentNullException.ThrowIfNull(loadPrefab);
        var list = Json.FromJson<FurnitureTypeMappingList>(json);
        var rows = new List<FurnitureTypeMapping>();
        foreach (var entry in list.mappings ?? [])
        {
            if (entry is null) continue;
            rows.Add(new FurnitureTypeMapping
            {
                typeName = entry.categoryName,
                furnitureType = entry.furnitureType,
                categoryCode = entry.categoryCode,
                categoryName = entry.categoryName,
                prefabPath = entry.prefabPath,
                primitiveType = PrimitiveTypeText.Parse(entry.primitiveType),
                localScale = entry.localScale is { } s ? new Vector3(s.x, s.y, s.z) : Vector3.One,
                prefab = loadPrefab(entry.prefabPath),
            });
        }
        return rows;
    }

    /// <summary>Indexes every row with a type name; a later row replaces an earlier one of the same name.</summary>
    public static void BuildIndex(IEnumerable<FurnitureTypeMapping?> rows, Dictionary<string, FurnitureTypeMapping> index)
    {
        ArgumentNullException.ThrowIfNull(rows);
        ArgumentNullException.ThrowIfNull(index);
        index.Clear();
        foreach (var row in rows)
            if (!string.IsNullOrEmpty(row?.typeName)) index[row.typeName] = row;
    }

    /// <summary>The shape name of the first row whose template path equals <paramref name="prefabPath"/>, ignoring case and slash style.</summary>
    public static string? LookupPrimitiveType(IEnumerable<FurnitureTypeMapping?> rows, string? prefabPath)
    {
        ArgumentNullException.ThrowIfNull(rows);
        if (string.IsNullOrEmpty(prefabPath)) return null;
        var wanted = prefabPath.Replace('\\', '/').Trim();
        foreach (var row in rows)
        {
            if (row is null || string.IsNullOrEmpty(row.prefabPath)) continue;
            if (string.Equals(row.prefabPath.Replace('\\', '/').Trim(), wanted, StringComparison.OrdinalIgnoreCase))
                return row.primitiveType.ToString();
        }
        return null;
    }

    /// <summary>Fills the record's empty fields, and its zero or negative scales, from <paramref name="row"/>.</summary>
    public static void Fill(FurnitureNetData netData, FurnitureTypeMapping row)
    {
        ArgumentNullException.ThrowIfNull(netData);
        ArgumentNullException.ThrowIfNull(row);
        if (string.IsNullOrEmpty(netData.prefabPath)) netData.prefabPath = row.prefabPath ?? string.Empty;
        if (string.IsNullOrEmpty(netData.categoryCode)) netData.categoryCode = row.categoryCode ?? string.Empty;
        if (string.IsNullOrEmpty(netData.categoryName)) netData.categoryName = row.categoryName ?? string.Empty;
        if (string.IsNullOrEmpty(netData.primitiveType)) netData.primitiveType = row.primitiveType.ToString();
        if (netData.scaleX <= 0f) netData.scaleX = row.localScale.X;
        if (netData.scaleY <= 0f) netData.scaleY = row.localScale.Y;
        if (netData.scaleZ <= 0f) netData.scaleZ = row.localScale.Z;
    }

    /// <summary>A fresh placed record of a type at a pose, a cube with empty texts unless <paramref name="row"/> gives them.</summary>
    public static FurnitureNetData NewRecord(string id, string typeName, Vector3 position, float rotationY, FurnitureTypeMapping? row)
    {
        var data = new FurnitureNetData
        {
            id = id,
            typeName = typeName,
            primitiveType = nameof(PrimitiveType.Cube),
            categoryCode = string.Empty,
            categoryName = string.Empty,
            prefabPath = string.Empty,
            posX = position.X,
            posY = position.Y,
            posZ = position.Z,
            rotationY = rotationY,
            isInScene = true,
        };
        if (row is null) return data;
        data.prefabPath = row.prefabPath ?? string.Empty;
        data.primitiveType = row.primitiveType.ToString();
        data.categoryCode = row.categoryCode ?? string.Empty;
        data.categoryName = row.categoryName ?? string.Empty;
        data.scaleX = row.localScale.X;
        data.scaleY = row.localScale.Y;
        data.scaleZ = row.localScale.Z;
        return data;
    }
}
