using PetRoom.Engine;

namespace PetRoom.View;

/// <summary>
/// What a collider near a wander target belongs to: a walkable rug (the pet may stand on it) or a curtain or window
/// (its trigger still keeps the pet away). Decided from the room's furniture list when the collider belongs to a
/// piece, else from the object names alone. Keywords match anywhere in the text, ignoring case.
/// </summary>
public static class WanderFurniture
{
    public static readonly string[] RugKeywords = ["Rug", "Carpet", "Ditan", "地毯"];
    public static readonly string[] CurtainKeywords = ["Curtain", "Chuanglian", "Window", "窗帘"];

    private const string PrefabExtension = ".prefab";

    /// <summary>The first listed piece whose object is the collider's, holds it, or lies under it.</summary>
    public static FurnitureInstance? InstanceOf(IReadOnlyList<FurnitureInstance?> furniture, Collider collider)
    {
        ArgumentNullException.ThrowIfNull(furniture);
        ArgumentNullException.ThrowIfNull(collider);
        return FloorBlockers.PieceOf(furniture, collider.GameObject);
    }

    public static bool IsWalkableRug(Collider collider, FurnitureInstance? instance)
    {
        ArgumentNullException.ThrowIfNull(collider);
        if (instance is not null)
            return AnyHas(RugKeywords, instance.typeName, instance.categoryCode, instance.categoryName, PrefabFileName(instance.prefabPath));
        return AnyHas(RugKeywords, collider.GameObject.Name, collider.Transform.Root.GameObject.Name);
    }

    public static bool IsCurtainOrWindow(Collider collider, FurnitureInstance? instance)
    {
        ArgumentNullException.ThrowIfNull(collider);
        if (instance is not null)
        {
            return AnyHas(CurtainKeywords, instance.typeName, instance.categoryCode, instance.categoryName,
                WithoutPrefabExtension(PrefabFileName(instance.prefabPath)), instance.gameObject?.Name);
        }
        return AnyHas(CurtainKeywords, collider.GameObject.Name, collider.GameObject.Tag, collider.Transform.Root.GameObject.Name);
    }

    /// <summary>The text after the last slash, with backslashes read as slashes and trailing slashes dropped.</summary>
    public static string PrefabFileName(string? prefabPath)
    {
        if (string.IsNullOrEmpty(prefabPath)) return string.Empty;
        var path = prefabPath.Replace('\\', '/').TrimEnd('/');
        var slash = path.LastIndexOf('/');
        return slash < 0 ? path : path[(slash + 1)..];
    }

    private static string WithoutPrefabExtension(string name)
        => name.EndsWith(PrefabExtension, StringComparison.OrdinalIgnoreCase) ? name[..^PrefabExtension.Length] : name;

    private static bool AnyHas(string[] keywords, params string?[] texts)
    {
        foreach (var text in texts)
            if (FurnitureClassifier.IsLooseMatch(text, keywords)) return true;
        return false;
    }
}
