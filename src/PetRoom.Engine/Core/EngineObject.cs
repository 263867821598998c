namespace PetRoom.Engine;

/// <summary>Base of everything that lives in a world: scene objects and their components.</summary>
public abstract class EngineObject
{
    private static int _nextInstanceId;

    protected EngineObject()
    {
        InstanceId = Interlocked.Increment(ref _nextInstanceId);
    }

    public int InstanceId { get; }

    public abstract string Name { get; set; }

    /// <summary>True once destruction has been carried out (end of frame, or immediately).</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>Destroy was called and the object goes at the end of this frame.</summary>
    internal bool DestroyQueued { get; set; }

    /// <summary>Alive and not destroyed: the test components use before touching another object.</summary>
    public static bool IsAlive(EngineObject? o) => o is not null && !o.IsDestroyed;

    /// <summary>Destroys the object at the end of the frame (a component alone, or an object with its children).</summary>
    public static void Destroy(EngineObject? obj)
    {
        if (obj is null || obj.IsDestroyed) return;
        var world = obj.OwnerWorld;
        if (world is null) obj.DestroyNow();
        else world.QueueDestroy(obj);
    }

    /// <summary>Destroys the object after <paramref name="delaySeconds"/> on the game clock.</summary>
    public static void Destroy(EngineObject? obj, float delaySeconds)
    {
        if (obj is null || obj.IsDestroyed) return;
        if (delaySeconds <= 0f || obj.OwnerWorld is null) Destroy(obj);
        else obj.OwnerWorld.QueueDestroy(obj, delaySeconds);
    }

    public static void DestroyImmediate(EngineObject? obj)
    {
        if (obj is null || obj.IsDestroyed) return;
        obj.DestroyNow();
    }

    /// <summary>Keeps a root object (and its tree) alive when another scene is loaded.</summary>
    public static void DontDestroyOnLoad(EngineObject obj)
    {
        var go = obj as GameObject ?? (obj as Component)?.GameObject;
        if (go is null) return;
        go.Transform.Root.GameObject.KeepOnLoad = true;
    }

    /// <summary>Deep copy of a template or live object tree into the current world.</summary>
    public static T Instantiate<T>(T original) where T : EngineObject => Instantiate(original, null, false);

    public static T Instantiate<T>(T original, Transform? parent, bool worldPositionStays = false) where T : EngineObject
        => InstantiateCore(original, parent, worldPositionStays, null, null);

    public static T Instantiate<T>(T original, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation, Transform? parent = null) where T : EngineObject
        => InstantiateCore(original, parent, false, position, rotation);

    /// <summary>Deep copy of a template or live object tree into <paramref name="world"/>.</summary>
    public static T Instantiate<T>(T original, World world) where T : EngineObject
        => InstantiateCore(original, null, false, null, null, world ?? throw new ArgumentNullException(nameof(world)));

    public static T Instantiate<T>(T original, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation, World world) where T : EngineObject
        => InstantiateCore(original, null, false, position, rotation, world ?? throw new ArgumentNullException(nameof(world)));

    private static T InstantiateCore<T>(T original, Transform? parent, bool worldPositionStays,
        System.Numerics.Vector3? position, System.Numerics.Quaternion? rotation, World? world = null) where T : EngineObject
    {
        var sourceGo = original as GameObject ?? (original as Component)?.GameObject
            ?? throw new ArgumentException("Only scene objects and components can be instantiated.", nameof(original));
        // A copy under a parent joins the parent's world; otherwise the given one, else the one running.
        world ??= parent?.GameObject.World ?? World.Current;
        var clone = ObjectCloner.Clone(sourceGo, world, parent, worldPositionStays, position, rotation, original as Component);
        if (original is GameObject) return (T)(EngineObject)clone.Root;
        return (T)(EngineObject)clone.Copy!;
    }

    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : Component
        => World.Current?.FindObjectOfType<T>(includeInactive);

    public static List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : Component
        => World.Current?.FindObjectsOfType<T>(includeInactive) ?? [];

    internal abstract World? OwnerWorld { get; }

    internal abstract void DestroyNow();

    public override string ToString() => $"{Name} ({GetType().Name})";
}
