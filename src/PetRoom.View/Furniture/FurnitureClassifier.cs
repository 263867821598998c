namespace PetRoom.View;

/// <summary>
/// Name- and path-based tests that decide, from names alone, whether a piece hangs on a wall, lies flat as a
/// rug, is a curtain or is cylindrical. Every test is total: absent inputs give false.
/// </summary>
public static class FurnitureClassifier
{
    public static readonly string[] WallImageTypes = ["Image", "Painting", "WallArt", "WallDecoration", "Hua", "壁画"];
    public static readonly string[] WallWindowTypes = ["Window", "Curtain", "Chuanglian", "窗帘"];
    public static readonly string[] RugTypes = ["Rug", "Carpet", "Ditan", "地毯"];

    private static readonly string[] CurtainWords = ["Curtain", "Chuanglian", "窗帘"];
    private static readonly string[] RugPrefabNames = ["地毯", "ditan", "rug", "carpet"];
    private const string WallImagePrefabName = "hua";
    private const string WindowPrefabName = "chuanglian";
    private const string CylinderWord = "Cylinder";
    private const string CircleCharacter = "圆";

    /// <summary>Equal ignoring case, or <paramref name="expected"/> with a "_" boundary at the start or the end.</summary>
    public static bool IsValue(string? value, string? expected) => value is not null && IsValue(value.AsSpan(), expected);

    private static bool IsValue(ReadOnlySpan<char> value, string? expected)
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

    public static bool IsValueAny(string? value, IReadOnlyList<string?>? expectedValues)
    {
        if (expectedValues is null || expectedValues.Count == 0 || string.IsNullOrEmpty(value)) return false;
        foreach (var expected in expectedValues)
            if (IsValue(value, expected)) return true;
        return false;
    }

    /// <summary>Any non-empty entry occurs inside <paramref name="value"/>, ignoring case.</summary>
    public static bool IsLooseMatch(string? value, IReadOnlyList<string?>? expectedValues)
        => value is not null && IsLooseMatch(value.AsSpan(), expectedValues);

    private static bool IsLooseMatch(ReadOnlySpan<char> value, IReadOnlyList<string?>? expectedValues)
    {
        if (expectedValues is null || value.IsEmpty) return false;
        foreach (var expected in expectedValues)
            if (!string.IsNullOrEmpty(expected) && value.Contains(expected, StringComparison.OrdinalIgnoreCase)) return true;
        return false;
    }

    /// <summary>The template's file name (without ".prefab") matches <paramref name="prefabName"/>.</summary>
    public static bool IsPrefabPath(string? prefabPath, string? prefabName)
        => FurnitureTemplatePath.TryGetFileName(prefabPath, out var name) && IsValue(name, prefabName);

    /// <summary>Wall image by the category name, category code or type name, else by a template named "hua".</summary>
    public static bool IsWallImage(string? categoryName, string? categoryCode, string? typeName, string? prefabPath)
        => MatchesFields(categoryName, categoryCode, typeName, WallImageTypes) || IsPrefabPath(prefabPath, WallImagePrefabName);

    /// <summary>Window or curtain by the three fields, else by a template named "chuanglian".</summary>
    public static bool IsWallWindow(string? categoryName, string? categoryCode, string? typeName, string? prefabPath)
        => MatchesFields(categoryName, categoryCode, typeName, WallWindowTypes) || IsPrefabPath(prefabPath, WindowPrefabName);

    /// <summary>Wall furniture: a wall image, a window or a curtain.</summary>
    public static bool IsWallMounted(string? categoryName, string? categoryCode, string? typeName, string? prefabPath)
        => IsWallImage(categoryName, categoryCode, typeName, prefabPath) || IsWallWindow(categoryName, categoryCode, typeName, prefabPath);

    /// <summary>Rug by the three fields, else by the template's file name.</summary>
    public static bool IsRug(string? categoryName, string? categoryCode, string? typeName, string? prefabPath)
    {
        if (MatchesFields(categoryName, categoryCode, typeName, RugTypes)) return true;
        foreach (var name in RugPrefabNames)
            if (IsPrefabPath(prefabPath, name)) return true;
        return false;
    }

    /// <summary>The last resort of the rug test: the object's name holds a rug word anywhere.</summary>
    public static bool IsRugName(string? objectName) => IsLooseMatch(objectName, RugTypes);

    /// <summary>Contains "Curtain", "Chuanglian" or "窗帘", ignoring case.</summary>
    public static bool IsCurtainValue(string? value) => IsLooseMatch(value, CurtainWords);

    public static bool IsCurtainPrefabPath(string? prefabPath)
        => FurnitureTemplatePath.TryGetFileName(prefabPath, out var name) && IsLooseMatch(name, CurtainWords);

    public static bool IsCurtain(string? categoryName, string? categoryCode, string? typeName, string? prefabPath)
        => IsCurtainValue(categoryName) || IsCurtainValue(categoryCode) || IsCurtainValue(typeName) || IsCurtainPrefabPath(prefabPath);

    /// <summary>Contains "Cylinder" in any case, so a text that does not parse as a shape can still count.</summary>
    public static bool IsCylinderPrimitive(string? primitiveType)
        => !string.IsNullOrEmpty(primitiveType) && primitiveType.Contains(CylinderWord, StringComparison.OrdinalIgnoreCase);

    /// <summary>A round piece's name holds "圆" (exact character).</summary>
    public static bool IsRoundName(string? objectName) => objectName is not null && objectName.Contains(CircleCharacter, StringComparison.Ordinal);

    private static bool MatchesFields(string? categoryName, string? categoryCode, string? typeName, string[] table)
        => IsValueAny(categoryName, table) || IsValueAny(categoryCode, table) || IsValueAny(typeName, table);
}
