namespace PetRoom.View;

/// <summary>
/// Gets a piece's id back from its object name. Built pieces are named "Furniture_" + id + "_" + type name,
/// so the id is what lies between the prefix and the last underscore.
/// </summary>
public static class FurnitureIdFromName
{
    public const string Prefix = "Furniture_";

    public static string Extract(string name)
    {
        if (!name.StartsWith(Prefix, StringComparison.Ordinal)) return name;
        var rest = name[Prefix.Length..];
        var last = rest.LastIndexOf('_');
        return last > 0 ? rest[..last] : rest;
    }
}
