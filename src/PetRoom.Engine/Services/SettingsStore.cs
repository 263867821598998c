namespace PetRoom.Engine;

/// <summary>Stored settings, string by key, kept as JSON in a folder.</summary>
public sealed class SettingsStore
{
    public SettingsStore(string folder)
    {
        Folder = folder;
    }

    public string Folder { get; }

    public static string DefaultFolder()
    {
        var env = Environment.GetEnvironmentVariable("PETROOM_CONFIG_DIR");
        if (!string.IsNullOrEmpty(env)) return env;
        var baseDir = Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData);
        return Path.Combine(baseDir, "petroom");
    }
}
