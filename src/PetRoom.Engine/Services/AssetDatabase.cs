namespace PetRoom.Engine;

/// <summary>Assets under one root folder, loaded by path without extension.</summary>
public sealed class AssetDatabase
{
    public AssetDatabase(string root)
    {
        Root = root;
    }

    public string Root { get; }

    public static string DefaultRoot()
    {
        var env = Environment.GetEnvironmentVariable("PETROOM_ASSETS");
        if (!string.IsNullOrEmpty(env)) return env;
        var beside = Path.Combine(AppContext.BaseDirectory, "assets");
        return beside;
    }
}
