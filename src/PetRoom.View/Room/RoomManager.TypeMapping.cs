using PetRoom.Engine;

namespace PetRoom.View;

// The furniture type-mapping table and its index by type name (FurnitureTypeMappingTable does the work). The
// table comes with the scene; the index starts empty and nothing in the room's flows fills it, so
// FillNetDataFromMapping leaves records as they are until something calls BuildTypeMappingDict.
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
        FurnitureTypeMappingTable.Fill(netData, row);
    }

    /// <summary>
    /// Replaces the table with the packaged one. A missing asset or a text that does not parse is logged as an
    /// error and leaves the table as it was.
    /// </summary>
    public void LoadFurnitureTypeMappings()
    {
        var asset = World.Assets.Load<TextAsset>(TypeMappingsAssetPath);
        if (asset is null)
        {
            Log.Error($"[RoomManager] 类型映射表未找到: {TypeMappingsAssetPath}");
            return;
        }
        List<FurnitureTypeMapping> rows;
        try
        {
            rows = FurnitureTypeMappingTable.Read(asset.Text, LoadOwnPrefab);
        }
        catch (JsonMappingException ex)
        {
            Log.Error($"[RoomManager] 类型映射表解析失败: {ex.Message}");
            return;
        }
        furnitureTypeMappings.Clear();
        furnitureTypeMappings.AddRange(rows);
    }

    /// <summary>Indexes every row with a type name; a later row replaces an earlier one of the same name.</summary>
    public void BuildTypeMappingDict() => FurnitureTypeMappingTable.BuildIndex(furnitureTypeMappings, typeMappingDict);
}
