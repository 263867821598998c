using PetRoom.Engine;

namespace PetRoom.View;

// The furniture classifiers on records, built pieces and their objects (the tests live in FurnitureClassifier).
public sealed partial class RoomManager
{
    public static readonly string[] WallImageFurnitureTypes = FurnitureClassifier.WallImageTypes;
    public static readonly string[] WallWindowFurnitureTypes = FurnitureClassifier.WallWindowTypes;
    public static readonly string[] RugFurnitureTypes = FurnitureClassifier.RugTypes;

    /// <summary>Render layer given to wall furniture.</summary>
    public const string FurnitureALayerName = "FurnitureALayer";

    /// <inheritdoc cref="FurnitureClassifier.IsValue"/>
    public static bool IsFurnitureValue(string? value, string? expected) => FurnitureClassifier.IsValue(value, expected);

    public static bool IsFurnitureValueAny(string? value, IReadOnlyList<string?>? expectedValues) => FurnitureClassifier.IsValueAny(value, expectedValues);

    /// <inheritdoc cref="FurnitureClassifier.IsLooseMatch(string?, IReadOnlyList{string?}?)"/>
    public static bool IsFurnitureLooseMatch(string? value, IReadOnlyList<string?>? expectedValues) => FurnitureClassifier.IsLooseMatch(value, expectedValues);

    /// <inheritdoc cref="FurnitureClassifier.IsPrefabPath"/>
    public static bool IsFurniturePrefabPath(string? prefabPath, string? prefabName) => FurnitureClassifier.IsPrefabPath(prefabPath, prefabName);

    public static bool IsFurnitureImageData(FurnitureNetData? data)
        => data is not null && FurnitureClassifier.IsWallImage(data.categoryName, data.categoryCode, data.typeName, data.prefabPath);

    public static bool IsFurnitureWindowData(FurnitureNetData? data)
        => data is not null && FurnitureClassifier.IsWallWindow(data.categoryName, data.categoryCode, data.typeName, data.prefabPath);

    /// <summary>Wall furniture: a wall image, a window or a curtain.</summary>
    public static bool IsFurnitureALayerData(FurnitureNetData? data) => IsFurnitureImageData(data) || IsFurnitureWindowData(data);

    /// <summary>The wall-furniture test of <see cref="IsFurnitureALayerData"/> on a built piece's fields.</summary>
    public static bool IsWallMountedFurniture(FurnitureInstance? instance) => instance is not null && instance.IsWallMounted;

    /// <summary>Rug test on a record; the object's name is the last resort (and the only one without a record).</summary>
    public static bool IsRugFurniture(FurnitureNetData? data, GameObject? furniture)
    {
        if (data is null && furniture is null) return false;
        if (data is not null && FurnitureClassifier.IsRug(data.categoryName, data.categoryCode, data.typeName, data.prefabPath)) return true;
        return furniture is not null && FurnitureClassifier.IsRugName(furniture.Name);
    }

    public static bool IsRugFurniture(FurnitureInstance? instance) => instance is not null && instance.IsRug;

    /// <inheritdoc cref="FurnitureClassifier.IsCurtainValue"/>
    public static bool IsCurtainValue(string? value) => FurnitureClassifier.IsCurtainValue(value);

    public static bool IsCurtainPrefabPath(string? prefabPath) => FurnitureClassifier.IsCurtainPrefabPath(prefabPath);

    public static bool IsCurtainData(FurnitureNetData? data)
        => data is not null && FurnitureClassifier.IsCurtain(data.categoryName, data.categoryCode, data.typeName, data.prefabPath);

    public static bool IsCurtainInstance(FurnitureInstance? instance)
        => instance is not null
            && (FurnitureClassifier.IsCurtain(instance.categoryName, instance.categoryCode, instance.typeName, instance.prefabPath)
                || (instance.gameObject is { } go && FurnitureClassifier.IsCurtainValue(go.Name)));

    /// <inheritdoc cref="FurnitureClassifier.IsCylinderPrimitive"/>
    public static bool IsCylinderPrimitive(string? primitiveType) => FurnitureClassifier.IsCylinderPrimitive(primitiveType);

    /// <summary>The shape name of the first type-mapping row whose template path equals <paramref name="prefabPath"/>, ignoring case.</summary>
    public string? LookupPrimitiveTypeByPrefabPath(string? prefabPath) => FurnitureTypeMappingTable.LookupPrimitiveType(furnitureTypeMappings, prefabPath);

    /// <summary>A cylinder by its shape, by its template's mapped shape, or by a "圆" in the object's name.</summary>
    public bool IsCylinderFurniture(FurnitureNetData? data, GameObject? furniture)
    {
        if (data is not null)
        {
            if (IsCylinderPrimitive(data.primitiveType)) return true;
            if (!string.IsNullOrEmpty(data.prefabPath) && IsCylinderPrimitive(LookupPrimitiveTypeByPrefabPath(data.prefabPath)))
                return true;
        }
        return furniture is not null && FurnitureClassifier.IsRoundName(furniture.Name);
    }
}
