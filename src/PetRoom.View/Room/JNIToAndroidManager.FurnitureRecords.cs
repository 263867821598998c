namespace PetRoom.View;

// The host's furniture item and its conversion into the room's furniture record. The host sends the same
// fact under alternative keys; the precedence below makes one item give the same furniture from every event.
public sealed partial class JNIToAndroidManager
{
    /// <summary>Below this magnitude a component counts as zero (eight times the smallest positive float).</summary>
    private const float ZeroTolerance = float.Epsilon * 8f;

    /// <summary>Vector of host furniture items and of the save document; absent and all-zero are treated alike.</summary>
    [Serializable]
    public sealed class Vec3Raw
    {
        public float x;
        public float y;
        public float z;
    }

    /// <summary>Vector of actor positions and rotations (room initialisation and position sync).</summary>
    [Serializable]
    public sealed class Vec3Data
    {
        public float x;
        public float y;
        public float z;
    }

    /// <summary>One furniture item as the host sends it.</summary>
    [Serializable]
    public sealed class FurnJsonItem
    {
        public string? furnitureId;
        public string? furnitureType;
        public string? id;
        public string? typeName;
        public string? categoryCode;
        public string? categoryName;
        public string? prefabPath;
        public string? primitiveType;
        public Vec3Raw? localScale;
        public Vec3Raw? scale;
        public float scaleX = 1f;
        public float scaleY = 1f;
        public float scaleZ = 1f;
        public float posX;
        public float posY;
        public float posZ;
        public float rotationY;
        public bool isInScene = true;
        public Vec3Raw? position;
        /// <summary>Only its y is ever used.</summary>
        public Vec3Raw? rotation;

        /// <summary><see cref="furnitureId"/> when non-empty, else <see cref="id"/>, else "".</summary>
        public string ResolveId() => !string.IsNullOrEmpty(furnitureId) ? furnitureId : id ?? string.Empty;

        /// <summary><see cref="typeName"/> when non-empty, else <see cref="furnitureType"/>, else "".</summary>
        public string ResolveTypeName() => !string.IsNullOrEmpty(typeName) ? typeName : furnitureType ?? string.Empty;
    }

    /// <summary>Converts every item in order; nothing is filtered, merged or validated. A missing list gives an empty one.</summary>
    public static List<FurnitureNetData> ConvertToNetDataList(IReadOnlyList<FurnJsonItem?>? jsonItems)
    {
        var result = new List<FurnitureNetData>(jsonItems?.Count ?? 0);
        if (jsonItems is null) return result;
        foreach (var item in jsonItems) result.Add(ConvertSingleToNetData(item));
        return result;
    }

    /// <summary>One host item as a furniture record; a missing item converts like one with no keys.</summary>
    public static FurnitureNetData ConvertSingleToNetData(FurnJsonItem? item)
    {
        item ??= new FurnJsonItem();
        var data = new FurnitureNetData
        {
            id = item.ResolveId(),
            typeName = item.ResolveTypeName(),
            categoryCode = item.categoryCode ?? string.Empty,
            categoryName = item.categoryName ?? string.Empty,
            prefabPath = NormalizeResourcesPrefabPath(item.prefabPath),
            primitiveType = item.primitiveType ?? "Cube",
            isInScene = item.isInScene,
        };

        // position wins unless it is absent, or all zero while the flat fields say something.
        var p = item.position;
        if (p is null || (!HasAnyNonZero(p) && HasAnyNonZero(item.posX, item.posY, item.posZ)))
            (data.posX, data.posY, data.posZ) = (item.posX, item.posY, item.posZ);
        else
            (data.posX, data.posY, data.posZ) = (p.x, p.y, p.z);

        var r = item.rotation;
        data.rotationY = r is not null && (IsZero(item.rotationY) || HasAnyNonZero(r)) ? r.y : item.rotationY;

        // A source with any component <= 0 is skipped whole; components never mix across sources.
        if (HasValidScale(item.localScale))
            (data.scaleX, data.scaleY, data.scaleZ) = (item.localScale!.x, item.localScale.y, item.localScale.z);
        else if (HasValidScale(item.scale))
            (data.scaleX, data.scaleY, data.scaleZ) = (item.scale!.x, item.scale.y, item.scale.z);
        else if (HasValidScale(item.scaleX, item.scaleY, item.scaleZ))
            (data.scaleX, data.scaleY, data.scaleZ) = (item.scaleX, item.scaleY, item.scaleZ);
        else
            (data.scaleX, data.scaleY, data.scaleZ) = (1f, 1f, 1f);
        return data;
    }

    /// <summary>The template path the asset loader takes; the same rule as <see cref="RoomManager.NormalizeResourcesPrefabPath"/>.</summary>
    public static string NormalizeResourcesPrefabPath(string? prefabPath) => RoomManager.NormalizeResourcesPrefabPath(prefabPath);

    public static bool HasAnyNonZero(float x, float y, float z) => !IsZero(x) || !IsZero(y) || !IsZero(z);

    /// <summary>False for a missing vector.</summary>
    public static bool HasAnyNonZero(Vec3Raw? value) => value is not null && HasAnyNonZero(value.x, value.y, value.z);

    public static bool HasValidScale(float x, float y, float z) => x > 0f && y > 0f && z > 0f;

    /// <summary>False for a missing vector.</summary>
    public static bool HasValidScale(Vec3Raw? value) => value is not null && HasValidScale(value.x, value.y, value.z);

    private static bool IsZero(float v) => MathF.Abs(v) < ZeroTolerance;
}
