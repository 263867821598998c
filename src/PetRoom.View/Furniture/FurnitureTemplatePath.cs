namespace PetRoom.View;

/// <summary>
/// Template paths as host items, type-mapping rows and the catalogue write them, brought to the loader's form
/// (relative to the loadable root, no extension), and the template's file name that the classifiers read.
/// </summary>
public static class FurnitureTemplatePath
{
    public const string PrefabExtension = ".prefab";

    private const string AssetsPrefix = "Assets/";
    private const string ResourcesPrefix = "Resources/";
    private const string InnerResources = "/Resources/";
    private const string PathSeparators = "/\\";

    /// <summary>
    /// Trimmed, forward slashes, without a leading "Assets/" and "Resources/", without anything up to an inner
    /// "/Resources/", without ".prefab". A missing or empty path gives "".
    /// </summary>
    public static string Normalize(string? prefabPath)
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

    /// <summary>
    /// The last path segment (either slash separates) without a final ".prefab" (any case); false for an absent or
    /// empty path. A span, as the floor-blocking test asks this of every piece for every placement search.
    /// </summary>
    public static bool TryGetFileName(string? prefabPath, out ReadOnlySpan<char> name)
    {
        name = default;
        if (string.IsNullOrEmpty(prefabPath)) return false;
        var path = prefabPath.AsSpan().TrimEnd(PathSeparators);
        name = path[(path.LastIndexOfAny(PathSeparators) + 1)..];
        if (name.EndsWith(PrefabExtension, StringComparison.OrdinalIgnoreCase)) name = name[..^PrefabExtension.Length];
        return true;
    }
}
