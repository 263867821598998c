namespace PetRoom.Engine;

/// <summary>A scene object: a named node with a transform and components.</summary>
public sealed partial class GameObject : EngineObject
{
    private readonly List<Component> _components = [];
    private string _name;
    private bool _activeSelf = true;

    // Where the world keeps this object in its object list and its root list (-1: not there).
    internal int ObjectSlot = -1;
    internal int RootSlot = -1;

    /// <summary>A new active object at the root of the current world.</summary>
    public GameObject(string name = "GameObject") : this(World.Current, name)
    {
    }

    public GameObject(string name, params Type[] components) : this(World.Current, name)
    {
        foreach (var t in components) AddComponent(t);
    }

    /// <summary>A new active object at the root of <paramref name="world"/>.</summary>
    public GameObject(string name, World world) : this(world ?? throw new ArgumentNullException(nameof(world)), name)
    {
    }

    /// <summary>An object in <paramref name="world"/>; a null world makes a template that never runs.</summary>
    internal GameObject(World? world, string name)
    {
        _name = name;
        World = world;
        Transform = new Transform();
        AttachComponent(Transform, runLifecycle: false);
        world?.Register(this);
    }

    public override string Name { get => _name; set => _name = value ?? string.Empty; }

    public string Tag { get; set; } = "Untagged";

    private int _layer;

    /// <summary>Layer index 0..31; names come from <see cref="LayerMask"/>.</summary>
    public int Layer
    {
        get => _layer;
        set
        {
            // Masks shift by the layer, and a shift keeps only five bits: 40 would silently act as 8.
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            ArgumentOutOfRangeException.ThrowIfGreaterThan(value, 31);
            _layer = value;
        }
    }

    public Transform Transform { get; }

    /// <summary>The world this object runs in; null for templates loaded from assets.</summary>
    public World? World { get; private set; }

    public bool IsTemplate => World is null;

    public bool ActiveSelf => _activeSelf;

    public bool ActiveInHierarchy => _activeSelf && (Transform.Parent is null || Transform.Parent.GameObject.ActiveInHierarchy);

    internal bool KeepOnLoad { get; set; }

    /// <summary>Set while the world tears the object down, so nothing new starts on it.</summary>
    internal bool IsBeingDestroyed { get; set; }

    /// <summary>This object or one above it is destroyed or goes at the end of this frame.</summary>
    internal bool IsLeaving
    {
        get
        {
            for (var t = Transform; t is not null; t = t.Parent)
                if (t.GameObject.DestroyQueued || t.GameObject.IsBeingDestroyed || t.GameObject.IsDestroyed) return true;
            return false;
        }
    }

    public IReadOnlyList<Component> Components => _components;

    internal override World? OwnerWorld => World;

    public bool CompareTag(string tag) => string.Equals(Tag, tag, StringComparison.Ordinal);

    public void SetActive(bool value)
    {
        if (_activeSelf == value) return;
        var wasActive = ActiveInHierarchy;
        _activeSelf = value;
        var isActive = ActiveInHierarchy;
        if (wasActive != isActive) World?.OnActiveChanged(this, isActive);
    }

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(typeof(T));

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type.Name} is not a component type.", nameof(type));
        if (type == typeof(Transform)) throw new ArgumentException("An object has exactly one transform.", nameof(type));
        var component = (Component)Activator.CreateInstance(type, nonPublic: true)!;
        AttachComponent(component, runLifecycle: true);
        return component;
    }

    /// <summary>Adds a component built elsewhere (scene loading, cloning) and runs its lifecycle when asked.</summary>
    internal void AttachComponent(Component component, bool runLifecycle)
    {
        component.Bind(this);
        _components.Add(component);
        if (runLifecycle) World?.OnComponentAdded(component);
    }

    internal void DetachComponent(Component component) => _components.Remove(component);

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in _components)
            if (type.IsInstanceOfType(c) && !c.IsDestroyed) return c;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return list;
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed) results.Add(t);
    }

    /// <summary>First match on this object or below it, depth first; inactive objects only when asked.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
        => !includeInactive && !ActiveInHierarchy ? null : GetComponentInChildrenFrom<T>(includeInactive);

    private T? GetComponentInChildrenFrom<T>(bool includeInactive) where T : class
    {
        if (!includeInactive && !_activeSelf) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        foreach (var child in Transform.Children)
        {
            var found = child.GameObject.GetComponentInChildrenFrom<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        if (includeInactive || ActiveInHierarchy) CollectInChildren(list, includeInactive);
        return list;
    }

    /// <summary>The same components as <see cref="GetComponentsInChildren{T}(bool)"/>, added to <paramref name="results"/> without a new list.</summary>
    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        ArgumentNullException.ThrowIfNull(results);
        if (includeInactive || ActiveInHierarchy) CollectInChildren(results, includeInactive);
    }

    private void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        GetComponents(list);
        foreach (var child in Transform.Children)
            if (includeInactive || child.GameObject._activeSelf) child.GameObject.CollectInChildren(list, includeInactive);
    }

    /// <summary>First match on this object or its ancestors.</summary>
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            if (!includeInactive && !t.GameObject.ActiveInHierarchy) continue;
            var c = t.GameObject.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    public List<T> GetComponentsInParent<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        for (var t = Transform; t is not null; t = t.Parent)
            if (includeInactive || t.GameObject.ActiveInHierarchy) t.GameObject.GetComponents(list);
        return list;
    }

    /// <summary>An active object with this name anywhere in the current world, or a path "a/b/c" from a root.</summary>
    public static GameObject? Find(string name) => World.Current?.Find(name);

    public static GameObject? FindWithTag(string tag) => World.Current?.FindWithTag(tag);

    public static GameObject[] FindGameObjectsWithTag(string tag) => World.Current?.FindGameObjectsWithTag(tag) ?? [];

    internal override void DestroyNow()
    {
        if (World is null)
        {
            foreach (var child in Transform.Children.ToArray()) child.GameObject.DestroyNow();
            foreach (var c in _components) c.IsDestroyed = true;
            IsDestroyed = true;
            Transform.SetParent(null, false);
            return;
        }
        World.DestroyObjectNow(this);
    }

    /// <summary>Moves a template-built tree into a world; the world then runs its lifecycle.</summary>
    internal void AttachToWorld(World world)
    {
        World = world;
        foreach (var child in Transform.Children) child.GameObject.AttachToWorld(world);
    }

    internal void MarkDestroyed()
    {
        IsDestroyed = true;
        World = null;
    }
}
