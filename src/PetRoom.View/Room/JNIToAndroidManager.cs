using PetRoom.Engine;

namespace PetRoom.View;

/// <summary>
/// Handles the host's room, furniture, decoration, sync, catalogue and pet commands, and brings up the
/// long-lived components the host link needs.
/// </summary>
public sealed partial class JNIToAndroidManager : Behaviour
{
    // Made sure of at creation, in this order: the dispatcher must be live before the chat components,
    // which register their host events as they wake. Names resolve to component types as those are built;
    // a name with no type yet is skipped.
    private static readonly string[] StartupSingletons =
    [
        nameof(ProtocolDispatcher),
        nameof(ChatSessionManager),
        "AudioChunkBuffer",
        "PlaybackQueue",
        // nameof(PlayerPositionSync) goes last once its sync behaviour exists; for now it only holds payload records.
    ];

    public static JNIToAndroidManager? Instance => World.Current?.GetSingleton<JNIToAndroidManager>();

    protected override void Awake()
    {
        if (!World.Current!.TryClaimSingleton(this))
        {
            Destroy(GameObject);
            return;
        }
        DontDestroyOnLoad(GameObject);
        EnsureStartupSingletons(World.Current);
    }

    private static void EnsureStartupSingletons(World world)
    {
        foreach (var name in StartupSingletons)
        {
            var type = ComponentRegistry.Resolve(name);
            if (type is null || Exists(world, type)) continue;
            // Added to a fresh object, the component wakes at once, before the next name is looked at.
            new GameObject(name).AddComponent(type);
            Log.Info("[JNI] Auto-created: " + name);
        }
    }

    private static bool Exists(World world, Type type)
    {
        foreach (var go in world.Objects)
            if (go.ActiveInHierarchy && go.GetComponent(type) is { IsDestroyed: false }) return true;
        return false;
    }
}
