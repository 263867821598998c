using PetRoom.Engine;

namespace PetRoom.View;

// Template paths and loading by path (the path rules live in FurnitureTemplatePath).
public sealed partial class RoomManager
{
    /// <inheritdoc cref="FurnitureTemplatePath.Normalize"/>
    public static string NormalizeResourcesPrefabPath(string? prefabPath) => FurnitureTemplatePath.Normalize(prefabPath);

    /// <summary>The packaged template at the normalised path, or null (with a warning when it is missing).</summary>
    public static GameObject? LoadPrefab(string? prefabPath) => LoadPrefab(prefabPath, static path => Resources.Load<GameObject>(path));

    // The room's own loads take the templates from its own world's assets.
    private GameObject? LoadOwnPrefab(string? prefabPath) => LoadPrefab(prefabPath, World.Assets.Load<GameObject>);

    private static GameObject? LoadPrefab(string? prefabPath, Func<string, GameObject?> load)
    {
        if (string.IsNullOrEmpty(prefabPath)) return null;
        var resourcePath = NormalizeResourcesPrefabPath(prefabPath);
        var prefab = resourcePath.Length == 0 ? null : load(resourcePath);
        if (prefab is null)
            Log.Warning($"[RoomManager] 预制体未找到: prefabPath={prefabPath}, resourcePath={resourcePath}");
        return prefab;
    }

    /// <inheritdoc cref="PrimitiveTypeText.Parse"/>
    public static PrimitiveType ParsePrimitiveType(string? primitiveType) => PrimitiveTypeText.Parse(primitiveType);
}
