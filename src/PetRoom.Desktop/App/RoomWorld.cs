using PetRoom.Engine;

namespace PetRoom.Desktop;

/// <summary>The world the app runs: its clock, the chosen assets, the user's settings and the room scene loaded.</summary>
internal static class RoomWorld
{
    public const string ScenePath = "Scenes/Room";

    /// <summary>The assets under <paramref name="root"/>, ready to load the room scene and the templates it names.</summary>
    public static AssetDatabase OpenAssets(string root)
    {
        // The scene names the view's components; their assembly must be known before it loads.
        ComponentRegistry.Register(typeof(PetRoom.View.AndroidRoomBridge).Assembly);
        return new AssetDatabase(root);
    }

    /// <summary>
    /// A new world with <paramref name="attach"/> run before the room scene loads (so
    /// the host is reached from the first frame on). The world runs on <paramref name="clock"/> (real time when none
    /// is given) and plays its audio to <paramref name="audio"/> (the null device when none is given).
    /// </summary>
    /// <exception cref="StartupAssetException">The room scene did not load (the log says why).</exception>
    public static World Create(AssetDatabase assets, IClock? clock = null, Action<World>? attach = null, IAudioDevice? audio = null)
    {
        // Only the app keeps settings in the user's config folder; a bare world keeps them in memory.
        var world = new World(clock ?? new SystemClock())
        {
            Assets = assets,
            Settings = new SettingsStore(SettingsStore.DefaultFolder()),
        };
        try
        {
            world.Audio.UseDevice(audio ?? new NullAudioDevice());
            attach?.Invoke(world);
            // Without its scene the view would wait for a host answer that never comes.
            if (!SceneLoader.Load(world, ScenePath)) throw new StartupAssetException($"the room scene {ScenePath} did not load; see the error above");
            return world;
        }
        catch
        {
            world.Dispose();
            throw;
        }
    }
}
