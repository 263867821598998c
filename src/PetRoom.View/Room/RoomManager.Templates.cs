using System.Globalization;
using PetRoom.Engine;

namespace PetRoom.View;

// Template paths and loading by path. Host items, type-mapping rows and the catalogue write paths in many
// forms; all of them are normalised to the loader's form (relative to the loadable root, no extension).
public sealed partial class RoomManager
{
    private const string AssetsPrefix = "Assets/";
    private const string ResourcesPrefix = "Resources/";
    private const string InnerResources = "/Resources/";

    /// <summary>
    /// The path the asset loader takes: trimmed, forward slashes, without a leading "Assets/" and "Resources/",
    /// without anything up to an inner "/Resources/", without ".prefab". A missing or empty path gives "".
    /// </summary>
    public static string NormalizeResourcesPrefabPath(string? prefabPath)
    {
        if (string.IsNullOrEmpty(prefabPath)) return string.Empty;
        var path = prefabPath.Trim().Replace('\\', '/').Trim('/');
        if (path.StartsWith(AssetsPrefix, StringComparison.Ordinal)) path = path[AssetsPrefix.Length..];
        if (path.StartsWith(ResourcesPrefix, StringComparison.Ordinal)) path = path[ResourcesPrefix.Length..];
        var inner = path.IndexOf(InnerResources, StringComparison.Ordinal);
        if (inner >= 0) path = path[(inner + InnerResources.Length)..];
        if (path.EndsWith(PrefabExtension, StringComparison.OrdinalIgnoreCase)) path = path[..^PrefabExtension.Length];
        return path.Trim('/');
    }

    /// <summary>The packaged template at the normalised path, or null (with a warning when it is missing).</summary>
    public static GameObject? LoadPrefab(string? prefabPath)
    {
        if (string.IsNullOrEmpty(prefabPath)) return null;
        var resourcePath = NormalizeResourcesPrefabPath(prefabPath);
        var prefab = resourcePath.Length == 0 ? null : Resources.Load<GameObject>(resourcePath);
        if (prefab is null)
            Log.Warning($"[RoomManager] 预制体未找到: prefabPath={prefabPath}, resourcePath={resourcePath}");
        return prefab;
    }

    /// <summary>
    /// Parses a placeholder shape by exact (case-sensitive) name or by its number 0–5; anything else is a cube.
    /// </summary>
    public static PrimitiveType ParsePrimitiveType(string? primitiveType)
    {
        if (string.IsNullOrEmpty(primitiveType)) return PrimitiveType.Cube;
        foreach (var shape in Enum.GetValues<PrimitiveType>())
            if (string.Equals(shape.ToString(), primitiveType, StringComparison.Ordinal)) return shape;
        return int.TryParse(primitiveType, NumberStyles.None, CultureInfo.InvariantCulture, out var number)
            && number <= (int)PrimitiveType.Quad
            ? (PrimitiveType)number
            : PrimitiveType.Cube;
    }
}
