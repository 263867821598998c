namespace PetRoom.Engine;

/// <summary>Assets of the world current on this thread, by path without extension.</summary>
public static class Resources
{
    /// <inheritdoc cref="AssetDatabase.Load(Type, string)"/>
    public static T? Load<T>(string path) where T : class => Database.Load<T>(path);

    public static object? Load(string path, Type type) => Database.Load(type, path);

    private static AssetDatabase Database
        => World.Current?.Assets ?? throw new InvalidOperationException("no world is current on this thread");
}
