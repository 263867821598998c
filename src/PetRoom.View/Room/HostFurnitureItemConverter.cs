using static PetRoom.View.JNIToAndroidManager;

namespace PetRoom.View;

/// <summary>
/// A host furniture item as the room's furniture record. The host sends the same fact under alternative keys;
/// the precedence here makes one item give the same furniture from every event.
/// </summary>
public static class HostFurnitureItemConverter
{
    /// <summary>Below this magnitude a component counts as zero (eight times the smallest positive float).</summary>
    private const float ZeroTolerance = float.Epsilon * 8f;

    /// <summary>Converts every item in order; nothing is filtered, merged or validated. A missing list gives an empty one.</summary>
    public static List<FurnitureNetData> ConvertAll(IReadOnlyList<FurnJsonItem?>? jsonItems)
    {
        var result = new List<FurnitureNetData>(jsonItems?.Count ?? 0);
        if (jsonItems is null) return result;
        foreach (var item in jsonItems) result.Add(Convert(item));
        return result;
    }

    /// <summary>One host item as a furniture record; a missing item converts like one with no keys.</summary>
    public static FurnitureNetData Convert(FurnJsonItem? item)
    {
        item ??= new FurnJsonItem();
        var data = new FurnitureNetData
        {
            id = item.ResolveId(),
            typeName = item.ResolveTypeName(),
            categoryCode = item.categoryCode ?? string.Empty,
            categoryName = item.categoryName ?? string.Empty,
            prefabPath = FurnitureTemplatePath.Normalize(item.prefabPath),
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

    public static bool HasAnyNonZero(float x, float y, float z) => !IsZero(x) || !IsZero(y) || !IsZero(z);

    /// <summary>False for a missing vector.</summary>
    public static bool HasAnyNonZero(Vec3Raw? value) => value is not null && HasAnyNonZero(value.x, value.y, value.z);

    public static bool HasValidScale(float x, float y, float z) => x > 0f && y > 0f && z > 0f;

    /// <summary>False for a missing vector.</summary>
    public static bool HasValidScale(Vec3Raw? value) => value is not null && HasValidScale(value.x, value.y, value.z);

    private static bool IsZero(float v) => MathF.Abs(v) < ZeroTolerance;
}
