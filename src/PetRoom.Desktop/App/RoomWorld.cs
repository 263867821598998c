using PetRoom.Engine;

namespace PetRoom.Desktop;

/// <summary>The world the app runs: its clock, the chosen assets folder, the user's settings and the room scene loaded.</summary>
internal static class RoomWorld
{
    public const string ScenePath = "Scenes/Room";

    /// <summary>
    /// A new world, current on this thread, with <paramref name="attach"/> run before the room scene loads (so
    /// the host is reached from the first frame on); a scene that fails to load is logged and the world runs empty.
    /// The world runs on <paramref name="clock"/> (real time when none is given) and plays its audio to
    /// <paramref name="audio"/> (the null device when none is given).
    /// </summary>
    public static World Create(string assetsRoot, IClock? clock = null, Action<World>? attach = null, IAudioDevice? audio = null)
    {
        // The scene names the view's components; their assembly must be known before it loads.
        ComponentRegistry.Register(typeof(PetRoom.View.AndroidRoomBridge).Assembly);
        // Only the app keeps settings in the user's config folder; a bare world keeps them in memory.
        var world = new World(clock ?? new SystemClock())
        {
            Assets = new AssetDatabase(assetsRoot),
            Settings = new SettingsStore(SettingsStore.DefaultFolder()),
        };
        world.Audio.UseDevice(audio ?? new NullAudioDevice());
        attach?.Invoke(world);
        SceneLoader.Load(world, ScenePath);
        return world;
    }
}
