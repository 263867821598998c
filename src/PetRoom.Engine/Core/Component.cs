namespace PetRoom.Engine;

/// <summary>A part of a scene object. Behaviours add the per-frame life.</summary>
public abstract class Component : EngineObject
{
    private GameObject? _gameObject;

    public GameObject GameObject => _gameObject ?? throw new InvalidOperationException($"{GetType().Name} is not attached to an object.");

    public Transform Transform => GameObject.Transform;

    public override string Name { get => GameObject.Name; set => GameObject.Name = value; }

    public string Tag { get => GameObject.Tag; set => GameObject.Tag = value; }

    internal override World? OwnerWorld => _gameObject?.World;

    /// <summary>The world this component runs in: what its code reaches scene, clocks and services through.</summary>
    public World World => OwnerWorld ?? throw new InvalidOperationException($"{GetType().Name} on {_gameObject?.Name ?? "no object"} is not in a world (a template or a destroyed object).");

    internal void Bind(GameObject owner) => _gameObject = owner;

    public bool CompareTag(string tag) => GameObject.CompareTag(tag);

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();

    public Component? GetComponent(Type type) => GameObject.GetComponent(type);

    public bool TryGetComponent<T>(out T component) where T : class => GameObject.TryGetComponent(out component);

    public List<T> GetComponents<T>() where T : class => GameObject.GetComponents<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInChildren<T>(includeInactive);

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentsInChildren<T>(includeInactive);

    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInParent<T>(includeInactive);

    internal override void DestroyNow()
    {
        if (this is Transform) throw new InvalidOperationException("A transform goes only with its object.");
        var world = OwnerWorld;
        if (world is null)
        {
            IsDestroyed = true;
            _gameObject?.DetachComponent(this);
            return;
        }
        world.DestroyComponentNow(this);
    }

    /// <summary>Called when the component joins a running world (added, cloned or loaded), for built-in components.</summary>
    internal virtual void OnAttachedInternal()
    {
    }

    /// <summary>Called by the world when the component is destroyed, before the behaviour hooks are removed.</summary>
    internal virtual void OnRemovedInternal()
    {
    }

    /// <summary>Called by the world when the owner's active-in-hierarchy state changes, for built-in components.</summary>
    internal virtual void OnActiveChangedInternal(bool active)
    {
    }
}
