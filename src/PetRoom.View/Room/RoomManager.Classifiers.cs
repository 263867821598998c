using PetRoom.Engine;

namespace PetRoom.View;

// Name- and path-based tests that decide, from names alone, whether a piece hangs on a wall, lies flat as a
// rug, is a curtain or is cylindrical. Every test is total: absent inputs give false.
public sealed partial class RoomManager
{
    public static readonly string[] WallImageFurnitureTypes = ["Image", "Painting", "WallArt", "WallDecoration", "Hua", "壁画"];
    public static readonly string[] WallWindowFurnitureTypes = ["Window", "Curtain", "Chuanglian", "窗帘"];
    public static readonly string[] RugFurnitureTypes = ["Rug", "Carpet", "Ditan", "地毯"];

    /// <summary>Render layer given to wall furniture.</summary>
    public const string FurnitureALayerName = "FurnitureALayer";

    private static readonly string[] CurtainWords = ["Curtain", "Chuanglian", "窗帘"];
    private static readonly string[] RugPrefabNames = ["地毯", "ditan", "rug", "carpet"];
    private const string WallImagePrefabName = "hua";
    private const string WindowPrefabName = "chuanglian";
    private const string CylinderWord = "Cylinder";
    private const string CircleCharacter = "圆";
    private const string PrefabExtension = ".prefab";
    private const string PathSeparators = "/\\";

    /// <summary>Equal ignoring case, or <paramref name="expected"/> with a "_" boundary at the start or the end.</summary>
    public static bool IsFurnitureValue(string? value, string? expected) => value is not null && IsFurnitureValue(value.AsSpan(), expected);

    private static bool IsFurnitureValue(ReadOnlySpan<char> value, string? expected)
    {
        if (value.IsWhiteSpace() || string.IsNullOrWhiteSpace(expected)) return false;
        var v = value.Trim();
        var e = expected.AsSpan().Trim();
        if (v.Equals(e, StringComparison.OrdinalIgnoreCase)) return true;
        return (v.Length > e.Length
                && v.StartsWith(e, StringComparison.OrdinalIgnoreCase)
                && v[e.Length] == '_')
            || (v.Length > e.Length
                && v.EndsWith(e, StringComparison.OrdinalIgnoreCase)
                && v[v.Length - e.Length - 1] == '_');
    }

    public static bool IsFurnitureValueAny(string? value, IReadOnlyList<string?>? expectedValues)
    {
        if (expectedValues is null || expectedValues.Count == 0 || string.IsNullOrEmpty(value)) return false;
        foreach (var expected in expectedValues)
            if (IsFurnitureValue(value, expected)) return true;
        return false;
    }

    /// <summary>Any non-empty entry occurs inside <paramref name="value"/>, ignoring case.</summary>
    public static bool IsFurnitureLooseMatch(string? value, IReadOnlyList<string?>? expectedValues)
        => value is not null && IsFurnitureLooseMatch(value.AsSpan(), expectedValues);

    private static bool IsFurnitureLooseMatch(ReadOnlySpan<char> value, IReadOnlyList<string?>? expectedValues)
    {
        if (expectedValues is null || value.IsEmpty) return false;
        foreach (var expected in expectedValues)
            if (!string.IsNullOrEmpty(expected) && value.Contains(expected, StringComparison.OrdinalIgnoreCase)) return true;
        return false;
    }

    /// <summary>The template's file name (without ".prefab") matches <paramref name="prefabName"/>.</summary>
    public static bool IsFurniturePrefabPath(string? prefabPath, string? prefabName)
        => TryGetPrefabFileName(prefabPath, out var name) && IsFurnitureValue(name, prefabName);

    public static bool IsFurnitureImageData(FurnitureNetData? data)
        => data is not null && IsWallImageByFields(data.categoryName, data.categoryCode, data.typeName, data.prefabPath);

    public static bool IsFurnitureWindowData(FurnitureNetData? data)
        => data is not null && IsWallWindowByFields(data.categoryName, data.categoryCode, data.typeName, data.prefabPath);

    /// <summary>Wall furniture: a wall image, a window or a curtain.</summary>
    public static bool IsFurnitureALayerData(FurnitureNetData? data) => IsFurnitureImageData(data) || IsFurnitureWindowData(data);

    /// <summary>The wall-furniture test of <see cref="IsFurnitureALayerData"/> on a built piece's fields.</summary>
    public static bool IsWallMountedFurniture(FurnitureInstance? instance)
        => instance is not null
            && (IsWallImageByFields(instance.categoryName, instance.categoryCode, instance.typeName, instance.prefabPath)
                || IsWallWindowByFields(instance.categoryName, instance.categoryCode, instance.typeName, instance.prefabPath));

    /// <summary>Rug test on a record; the object's name is the last resort (and the only one without a record).</summary>
    public static bool IsRugFurniture(FurnitureNetData? data, GameObject? furniture)
    {
        if (data is null && furniture is null) return false;
        if (data is not null && IsRugByFields(data.categoryName, data.categoryCode, data.typeName, data.prefabPath)) return true;
        return furniture is not null && IsFurnitureLooseMatch(furniture.Name, RugFurnitureTypes);
    }

    public static bool IsRugFurniture(FurnitureInstance? instance)
        => instance is not null
            && (IsRugByFields(instance.categoryName, instance.categoryCode, instance.typeName, instance.prefabPath)
                || (instance.gameObject is { } go && IsFurnitureLooseMatch(go.Name, RugFurnitureTypes)));

    /// <summary>Contains "Curtain", "Chuanglian" or "窗帘", ignoring case.</summary>
    public static bool IsCurtainValue(string? value) => IsFurnitureLooseMatch(value, CurtainWords);

    public static bool IsCurtainPrefabPath(string? prefabPath)
        => TryGetPrefabFileName(prefabPath, out var name) && IsFurnitureLooseMatch(name, CurtainWords);

    public static bool IsCurtainData(FurnitureNetData? data)
        => data is not null && IsCurtainByFields(data.categoryName, data.categoryCode, data.typeName, data.prefabPath);

    public static bool IsCurtainInstance(FurnitureInstance? instance)
        => instance is not null
            && (IsCurtainByFields(instance.categoryName, instance.categoryCode, instance.typeName, instance.prefabPath)
                || (instance.gameObject is { } go && IsCurtainValue(go.Name)));

    /// <summary>Contains "Cylinder" in any case, so a text that does not parse as a shape can still count.</summary>
    public static bool IsCylinderPrimitive(string? primitiveType)
        => !string.IsNullOrEmpty(primitiveType) && primitiveType.Contains(CylinderWord, StringComparison.OrdinalIgnoreCase);

    /// <summary>The shape name of the first type-mapping row whose template path equals <paramref name="prefabPath"/>, ignoring case.</summary>
    public string? LookupPrimitiveTypeByPrefabPath(string? prefabPath)
    {
        if (string.IsNullOrEmpty(prefabPath)) return null;
        var wanted = prefabPath.Replace('\\', '/').Trim();
        foreach (var row in furnitureTypeMappings)
        {
            if (row is null || string.IsNullOrEmpty(row.prefabPath)) continue;
            if (string.Equals(row.prefabPath.Replace('\\', '/').Trim(), wanted, StringComparison.OrdinalIgnoreCase))
                return row.primitiveType.ToString();
        }
        return null;
    }

    /// <summary>A cylinder by its shape, by its template's mapped shape, or by a "圆" in the object's name.</summary>
    public bool IsCylinderFurniture(FurnitureNetData? data, GameObject? furniture)
    {
        if (data is not null)
        {
            if (IsCylinderPrimitive(data.primitiveType)) return true;
            if (!string.IsNullOrEmpty(data.prefabPath) && IsCylinderPrimitive(LookupPrimitiveTypeByPrefabPath(data.prefabPath)))
                return true;
        }
        return furniture is not null && furniture.Name.Contains(CircleCharacter, StringComparison.Ordinal);
    }

    private static bool MatchesFields(string? categoryName, string? categoryCode, string? typeName, string[] table)
        => IsFurnitureValueAny(categoryName, table) || IsFurnitureValueAny(categoryCode, table) || IsFurnitureValueAny(typeName, table);

    private static bool IsWallImageByFields(string? categoryName, string? categoryCode, string? typeName, string? prefabPath)
        => MatchesFields(categoryName, categoryCode, typeName, WallImageFurnitureTypes) || IsFurniturePrefabPath(prefabPath, WallImagePrefabName);

    private static bool IsWallWindowByFields(string? categoryName, string? categoryCode, string? typeName, string? prefabPath)
        => MatchesFields(categoryName, categoryCode, typeName, WallWindowFurnitureTypes) || IsFurniturePrefabPath(prefabPath, WindowPrefabName);

    private static bool IsCurtainByFields(string? categoryName, string? categoryCode, string? typeName, string? prefabPath)
        => IsCurtainValue(categoryName) || IsCurtainValue(categoryCode) || IsCurtainValue(typeName) || IsCurtainPrefabPath(prefabPath);

    private static bool IsRugByFields(string? categoryName, string? categoryCode, string? typeName, string? prefabPath)
    {
        if (MatchesFields(categoryName, categoryCode, typeName, RugFurnitureTypes)) return true;
        foreach (var name in RugPrefabNames)
            if (IsFurniturePrefabPath(prefabPath, name)) return true;
        return false;
    }

    /// <summary>
    /// The last path segment (either slash separates) without a final ".prefab" (any case); false for an absent or
    /// empty path. A span, as the floor-blocking test asks this of every piece for every placement search.
    /// </summary>
    private static bool TryGetPrefabFileName(string? prefabPath, out ReadOnlySpan<char> name)
    {
        name = default;
        if (string.IsNullOrEmpty(prefabPath)) return false;
        var path = prefabPath.AsSpan().TrimEnd(PathSeparators);
        name = path[(path.LastIndexOfAny(PathSeparators) + 1)..];
        if (name.EndsWith(PrefabExtension, StringComparison.OrdinalIgnoreCase)) name = name[..^PrefabExtension.Length];
        return true;
    }
}
