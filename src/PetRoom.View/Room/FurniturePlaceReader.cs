using PetRoom.Engine;

namespace PetRoom.View;

/// <summary>
/// Reads "furniture.place": the nested form (<c>furniture</c> and <c>replaceId</c>) when its item has an id, else
/// the whole text as one flat item with no replace id.
/// </summary>
public static class FurniturePlaceReader
{
    /// <summary>The item and the id of the piece it replaces ("" for its own); throws <see cref="JsonMappingException"/> for unreadable data.</summary>
    public static (JNIToAndroidManager.FurnJsonItem? Item, string ReplaceId) Read(string json)
    {
        var nested = Json.FromJson<JNIToAndroidManager.FurnPlaceData>(json);
        if (nested.furniture is not null && nested.furniture.ResolveId().Length > 0)
            return (nested.furniture, nested.replaceId ?? string.Empty);
        // Flat form: the keys of the item stand at the top level.
        return (Json.FromJson<JNIToAndroidManager.FurnJsonItem>(json), string.Empty);
    }

    /// <summary>Whether a read item can be placed: it must have an id.</summary>
    public static bool HasId(JNIToAndroidManager.FurnJsonItem? item) => item is not null && item.ResolveId().Length > 0;
}
