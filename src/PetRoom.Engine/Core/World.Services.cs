namespace PetRoom.Engine;

public sealed partial class World
{
    /// <summary>Colliders and queries of this world.</summary>
    public PhysicsWorld Physics { get; private set; } = null!;

    /// <summary>Pointer, touch and key state of the current frame.</summary>
    public InputState Input { get; private set; } = null!;

    /// <summary>Stored settings (string by key); in memory unless the app points them at a folder.</summary>
    public SettingsStore Settings { get; set; } = null!;

    /// <summary>Assets loaded by path without extension.</summary>
    public AssetDatabase Assets { get; set; } = null!;

    /// <summary>Names of this world's layers: the engine's own and those the loaded scene declares.</summary>
    public LayerNames Layers { get; } = new();

    /// <summary>Frame pacing the app asks for (target frame rate, vertical sync).</summary>
    public ApplicationSettings Application { get; } = new();

    /// <summary>Outbound calls to the host application.</summary>
    public HostChannel Host { get; } = new();

    /// <summary>
    /// This world's one instance of <typeparamref name="T"/>, made on first use: state that belongs to a running
    /// scene rather than to the process (worlds run side by side in tests).
    /// </summary>
    public T GetOrAddService<T>() where T : class, new()
    {
        if (_services.TryGetValue(typeof(T), out var existing)) return (T)existing;
        var made = new T();
        _services[typeof(T)] = made;
        return made;
    }

    private readonly Dictionary<Type, object> _services = [];

    /// <summary>Navigation surfaces, carving obstacles and the mesh they make.</summary>
    public NavigationWorld Navigation { get; private set; } = null!;

    /// <summary>Audio sources, the mixer thread and the output device.</summary>
    public AudioSystem Audio { get; private set; } = null!;

    partial void InitServices()
    {
        Physics = new PhysicsWorld(this);
        Input = new InputState(this);
        Navigation = new NavigationWorld(this);
        Audio = new AudioSystem(this);
        Settings = SettingsStore.InMemory();
        Assets = new AssetDatabase(AssetDatabase.DefaultRoot());
    }

    partial void DisposeServices() => Audio.Dispose();
}
