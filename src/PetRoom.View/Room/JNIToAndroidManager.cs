using PetRoom.Engine;

namespace PetRoom.View;

/// <summary>
/// Handles the host's room, furniture, decoration, sync, catalogue and pet commands, and brings up the
/// long-lived components the host link needs.
/// </summary>
public sealed partial class JNIToAndroidManager : SingletonBehaviour<JNIToAndroidManager>
{
    // Made sure of at creation, in this order: the dispatcher must be live before the chat components,
    // which register their host events as they wake; the position sync, which registers nothing, comes last.
    private static readonly Type[] StartupSingletons =
    [
        typeof(ProtocolDispatcher),
        typeof(ChatSessionManager),
        typeof(AudioChunkBuffer),
        typeof(PlaybackQueue),
        typeof(PlayerPositionSync),
    ];

    protected override void Awake()
    {
        DontDestroyOnLoad(GameObject);
        EnsureStartupSingletons(World);
    }

    private static void EnsureStartupSingletons(World world)
    {
        foreach (var type in StartupSingletons)
        {
            if (Exists(world, type)) continue;
            // Added to a fresh object, the component wakes at once, before the next one is looked at.
            new GameObject(type.Name, world).AddComponent(type);
            Log.Debug("[JNI] Auto-created: " + type.Name);
        }
    }

    private static bool Exists(World world, Type type)
    {
        foreach (var go in world.Objects)
            if (go.ActiveInHierarchy && go.GetComponent(type) is { IsDestroyed: false }) return true;
        return false;
    }
}
