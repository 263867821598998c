namespace PetRoom.View;

/// <summary>The harness's furniture: the catalogue's in-scene pieces as host furniture items, and one piece of each type to place.</summary>
public static class TestCatalogList
{
    /// <summary>One item per in-scene catalogue piece, in category and item order; an empty list for no catalogue.</summary>
    public static List<RoomAPITest.TestFurnitureItem> Build(FurnitureCatalogData? catalog)
    {
        var list = new List<RoomAPITest.TestFurnitureItem>();
        foreach (var category in catalog?.categories ?? [])
        {
            if (category is null) continue;
            foreach (var item in category.items ?? [])
                if (item is { isInScene: true }) list.Add(ToTestItem(category, item));
        }
        return list;
    }

    /// <summary>The first item of every non-empty type name, in list order.</summary>
    public static List<RoomAPITest.TestFurnitureItem> Placeable(IEnumerable<RoomAPITest.TestFurnitureItem> catalogList)
    {
        ArgumentNullException.ThrowIfNull(catalogList);
        var seen = new HashSet<string>(StringComparer.Ordinal);
        var list = new List<RoomAPITest.TestFurnitureItem>();
        foreach (var item in catalogList)
            if (!string.IsNullOrEmpty(item.typeName) && seen.Add(item.typeName)) list.Add(item);
        return list;
    }

    private static RoomAPITest.TestFurnitureItem ToTestItem(FurnitureCatalogCategory category, FurnitureCatalogItem item)
    {
        var scale = item.localScale ?? new Vector3Wrapper();
        // A zero component would flatten the piece: it means "not given".
        var sx = scale.x == 0f ? 1f : scale.x;
        var sy = scale.y == 0f ? 1f : scale.y;
        var sz = scale.z == 0f ? 1f : scale.z;
        var position = item.position ?? new Vector3Wrapper();
        var rotation = item.rotation ?? new Vector3Wrapper();
        return new RoomAPITest.TestFurnitureItem
        {
            id = item.furnitureId ?? string.Empty,
            typeName = FirstNonEmpty(item.typeName, item.furnitureType),
            categoryCode = FirstNonEmpty(item.categoryCode, category.categoryCode),
            categoryName = FirstNonEmpty(item.categoryName, category.categoryName),
            prefabPath = item.prefabPath ?? string.Empty,
            primitiveType = FirstNonEmpty(item.primitiveType, "Cube"),
            localScale = new Vector3Wrapper { x = sx, y = sy, z = sz },
            scaleX = sx,
            scaleY = sy,
            scaleZ = sz,
            position = new Vector3Wrapper { x = position.x, y = position.y, z = position.z },
            rotation = new Vector3Wrapper { x = rotation.x, y = rotation.y, z = rotation.z },
            posX = position.x,
            posY = position.y,
            posZ = position.z,
            rotationY = rotation.y,
            isInScene = true,
        };
    }

    private static string FirstNonEmpty(string? first, string? second) => !string.IsNullOrEmpty(first) ? first : second ?? string.Empty;
}
