using System.Numerics;
using PetRoom.Engine;

namespace PetRoom.View;

// The furniture type-mapping table and its index by type name. The table comes with the scene; the index
// starts empty and nothing in the room's flows fills it, so FillNetDataFromMapping leaves records as they are
// until something calls BuildTypeMappingDict.
public sealed partial class RoomManager
{
    /// <summary>Packaged text asset of the table.</summary>
    public const string TypeMappingsAssetPath = "Data/FurnitureTypeMappings";

    /// <summary>The type-mapping table, authored with the scene (may be empty).</summary>
    public List<FurnitureTypeMapping> furnitureTypeMappings = [];

    /// <summary>Rows by exact type name.</summary>
    private readonly Dictionary<string, FurnitureTypeMapping> typeMappingDict = new(StringComparer.Ordinal);

    public List<FurnitureTypeMapping> GetTypeMappings() => furnitureTypeMappings;

    /// <summary>Fills the record's empty fields, and its zero or negative scales, from the row of its type name.</summary>
    public void FillNetDataFromMapping(FurnitureNetData? netData)
    {
        if (netData?.typeName is null || !typeMappingDict.TryGetValue(netData.typeName, out var row)) return;
        if (string.IsNullOrEmpty(netData.prefabPath)) netData.prefabPath = row.prefabPath ?? string.Empty;
        if (string.IsNullOrEmpty(netData.categoryCode)) netData.categoryCode = row.categoryCode ?? string.Empty;
        if (string.IsNullOrEmpty(netData.categoryName)) netData.categoryName = row.categoryName ?? string.Empty;
        if (string.IsNullOrEmpty(netData.primitiveType)) netData.primitiveType = row.primitiveType.ToString();
        if (netData.scaleX <= 0f) netData.scaleX = row.localScale.X;
        if (netData.scaleY <= 0f) netData.scaleY = row.localScale.Y;
        if (netData.scaleZ <= 0f) netData.scaleZ = row.localScale.Z;
    }

    /// <summary>
    /// Replaces the table with the packaged one. A missing asset or a text that does not parse is logged as an
    /// error and leaves the table as it was.
    /// </summary>
    public void LoadFurnitureTypeMappings()
    {
        var asset = Resources.Load<TextAsset>(TypeMappingsAssetPath);
        if (asset is null)
        {
            Log.Error($"[RoomManager] 类型映射表未找到: {TypeMappingsAssetPath}");
            return;
        }
        FurnitureTypeMappingList list;
        try
        {
            list = Json.FromJson<FurnitureTypeMappingList>(asset.Text);
        }
        catch (JsonMappingException ex)
        {
            Log.Error($"[RoomManager] 类型映射表解析失败: {ex.Message}");
            return;
        }
        furnitureTypeMappings.Clear();
        foreach (var entry in list.mappings ?? [])
        {
            if (entry is null) continue;
            furnitureTypeMappings.Add(new FurnitureTypeMapping
            {
                typeName = entry.categoryName,
                furnitureType = entry.furnitureType,
                categoryCode = entry.categoryCode,
                categoryName = entry.categoryName,
                prefabPath = entry.prefabPath,
                primitiveType = ParsePrimitiveType(entry.primitiveType),
                localScale = entry.localScale is { } s ? new Vector3(s.x, s.y, s.z) : Vector3.One,
                prefab = LoadPrefab(entry.prefabPath),
            });
        }
    }

    /// <summary>Indexes every row with a type name; a later row replaces an earlier one of the same name.</summary>
    public void BuildTypeMappingDict()
    {
        typeMappingDict.Clear();
        foreach (var row in furnitureTypeMappings)
            if (!string.IsNullOrEmpty(row?.typeName)) typeMappingDict[row.typeName] = row;
    }
}
