namespace PetRoom.View;

// The host's furniture item and its conversion into the room's furniture record (HostFurnitureItemConverter).
public sealed partial class JNIToAndroidManager
{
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

    /// <inheritdoc cref="HostFurnitureItemConverter.ConvertAll"/>
    public static List<FurnitureNetData> ConvertToNetDataList(IReadOnlyList<FurnJsonItem?>? jsonItems) => HostFurnitureItemConverter.ConvertAll(jsonItems);

    /// <inheritdoc cref="HostFurnitureItemConverter.Convert"/>
    public static FurnitureNetData ConvertSingleToNetData(FurnJsonItem? item) => HostFurnitureItemConverter.Convert(item);

    /// <summary>The template path the asset loader takes; the same rule as <see cref="RoomManager.NormalizeResourcesPrefabPath"/>.</summary>
    public static string NormalizeResourcesPrefabPath(string? prefabPath) => FurnitureTemplatePath.Normalize(prefabPath);

    public static bool HasAnyNonZero(float x, float y, float z) => HostFurnitureItemConverter.HasAnyNonZero(x, y, z);

    /// <summary>False for a missing vector.</summary>
    public static bool HasAnyNonZero(Vec3Raw? value) => HostFurnitureItemConverter.HasAnyNonZero(value);

    public static bool HasValidScale(float x, float y, float z) => HostFurnitureItemConverter.HasValidScale(x, y, z);

    /// <summary>False for a missing vector.</summary>
    public static bool HasValidScale(Vec3Raw? value) => HostFurnitureItemConverter.HasValidScale(value);
}
