namespace PetRoom.Engine;

/// <summary>
/// Bakes walkable floor from the colliders of chosen layers: the top faces of boxes, minus the footprints of
/// colliders that stand in the agent's way above them (walls), shrunk by the agent radius. The baked polygons
/// stay with the surface; obstacles carve them at run time without a re-bake.
/// </summary>
public sealed class NavMeshSurface : Behaviour
{
    [SerializeField] private int layerMask = global::PetRoom.Engine.LayerMask.Everything;
    [SerializeField] private CollectObjects collectObjects = CollectObjects.All;
    [SerializeField] private float agentRadius = 0.5f;
    [SerializeField] private float agentHeight = 2f;
    [SerializeField] private float agentClimb = 0.4f;
    [SerializeField] private bool ignoreNavMeshObstacle = true;

    // A scene's surface bakes once its scene has woken, standing in for mesh data stored with the scene.
    [SerializeField] private bool bakeOnStart;

    private NavigationWorld? _navigation;

    /// <summary>Collider layers that are baked.</summary>
    public int LayerMask
    {
        get => layerMask;
        set => layerMask = value;
    }

    public CollectObjects CollectObjects
    {
        get => collectObjects;
        set => collectObjects = value;
    }

    /// <summary>The walkable area keeps this far from walls and obstacle footprints.</summary>
    public float AgentRadius
    {
        get => agentRadius;
        set => agentRadius = NonNegative(value, nameof(AgentRadius));
    }

    /// <summary>Head room: a collider reaching into this height above a face blocks it.</summary>
    public float AgentHeight
    {
        get => agentHeight;
        set => agentHeight = NonNegative(value, nameof(AgentHeight));
    }

    /// <summary>
    /// Steps the agent takes: colliders whose top is no higher than this above a face do not block it, and
    /// faces this much above a lower one join its layer (rugs, low steps).
    /// </summary>
    public float AgentClimb
    {
        get => agentClimb;
        set => agentClimb = NonNegative(value, nameof(AgentClimb));
    }

    /// <summary>Whether colliders on objects that carry a <see cref="NavMeshObstacle"/> are left out of the bake.</summary>
    public bool IgnoreNavMeshObstacle
    {
        get => ignoreNavMeshObstacle;
        set => ignoreNavMeshObstacle = value;
    }

    public bool HasData => Data is not null;

    /// <summary>The baked walkable polygons, one set per face height.</summary>
    internal NavMeshBakeData? Data { get; private set; }

    /// <summary>Bakes from the colliders as they are now; the mesh is usable on return.</summary>
    public void BuildNavMesh()
    {
        var world = OwnerWorld ?? throw new InvalidOperationException("A template cannot bake a navigation mesh.");
        Data = NavMeshBaker.Bake(world.Physics, this);
        Log.Debug($"[NavMesh] Baked {Name}: {Data.Layers.Count} walkable layer(s), {Data.Area:F2} m²");
        world.Navigation.OnSurfaceChanged(this);
    }

    /// <summary>Bakes again now, as <see cref="BuildNavMesh"/>.</summary>
    public void UpdateNavMesh() => BuildNavMesh();

    /// <summary>Drops the baked data; the surface no longer contributes to the mesh.</summary>
    public void RemoveData()
    {
        if (Data is null) return;
        Data = null;
        _navigation?.OnSurfaceChanged(this);
    }

    /// <summary>Only enabled surfaces on active objects contribute to the mesh.</summary>
    internal bool Contributes => Data is not null && IsActiveAndEnabled;

    /// <summary>Whether the surface bakes itself when it starts, if it has no data yet (a scene's own surface).</summary>
    public bool BakeOnStart
    {
        get => bakeOnStart;
        set => bakeOnStart = value;
    }

    protected override void Start()
    {
        if (bakeOnStart && Data is null) BuildNavMesh();
    }

    protected override void OnEnable() => _navigation?.OnSurfaceChanged(this);

    protected override void OnDisable() => _navigation?.OnSurfaceChanged(this);

    internal override void OnAttachedInternal()
    {
        if (_navigation is not null || GameObject.World is not { } world) return;
        _navigation = world.Navigation;
        _navigation.Register(this);
    }

    internal override void OnRemovedInternal()
    {
        _navigation?.Unregister(this);
        _navigation = null;
    }

    private static float NonNegative(float value, string name)
        => value >= 0f && float.IsFinite(value) ? value : throw new ArgumentOutOfRangeException(name, value, "must be a finite value of zero or more");
}
