namespace PetRoom.Desktop;

/// <summary>Chooses the assets folder: the one given, else the one beside the program, else ./assets.</summary>
internal static class AssetsFolder
{
    /// <summary>The full path of the folder to use; null with <paramref name="error"/> when there is none.</summary>
    public static string? Resolve(string? given, out string? error)
    {
        error = null;
        if (given is not null)
        {
            var full = Path.GetFullPath(given);
            if (Directory.Exists(full)) return full;
            error = $"the assets folder '{given}' does not exist";
            return null;
        }
        var beside = Path.Combine(AppContext.BaseDirectory, "assets");
        if (Directory.Exists(beside)) return beside;
        var working = Path.GetFullPath("assets");
        if (Directory.Exists(working)) return working;
        error = $"no assets folder: looked in {beside} and {working}; pass --assets DIR";
        return null;
    }
}
