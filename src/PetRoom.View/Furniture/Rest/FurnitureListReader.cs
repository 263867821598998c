using PetRoom.Engine;

namespace PetRoom.View;

/// <summary>Turns the backend's list answer into furniture records; any failure gives an empty list.</summary>
public static class FurnitureListReader
{
    /// <param name="text">The response text.</param>
    /// <param name="detailed">The owner's own list: logs each item and warns about an answer that is not a success.</param>
    public static List<FurnitureNetData> Read(string text, bool detailed)
    {
        var list = new List<FurnitureNetData>();
        FurnitureListApiResponse response;
        try
        {
            response = Json.FromJson<FurnitureListApiResponse>(text);
        }
        catch (JsonMappingException ex)
        {
            Log.Error("[FurnitureNetwork] 解析失败: " + ex.Message);
            Log.Error("[FurnitureNetwork] 原始JSON: " + text);
            return list;
        }
        if (response.code != 200 || response.data is null)
        {
            if (detailed) Log.Warning($"[FurnitureNetwork] 响应异常: code={response.code}, msg={response.msg}");
            return list;
        }
        Log.Info($"[FurnitureNetwork] userId: {response.data.userId}");
        foreach (var category in response.data.categories ?? [])
        {
            if (category is null) continue;
            var items = category.items ?? [];
            Log.Info($"[FurnitureNetwork] 分类: {category.categoryName} ({category.categoryCode}), 家具数: {items.Count}");
            foreach (var item in items)
            {
                if (item is null) continue;
                var record = item.ToNetData();
                if (detailed)
                    Log.Debug($"[FurnitureNetwork]   {record.id} {record.typeName} at ({record.posX:F2}, {record.posY:F2}, {record.posZ:F2}), rotationY {record.rotationY:F1}");
                list.Add(record);
            }
        }
        Log.Info($"[FurnitureNetwork] 总家具数量: {list.Count}");
        return list;
    }
}
