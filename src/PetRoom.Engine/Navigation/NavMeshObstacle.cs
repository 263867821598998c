using System.Numerics;

namespace PetRoom.Engine;

/// <summary>
/// A box or upright capsule that cuts its footprint, widened by the agent radius, out of the navigation mesh
/// while it is enabled, active and carving. With <see cref="CarveOnlyStationary"/> an obstacle that moves more
/// than <see cref="CarvingMoveThreshold"/> stops carving until it has stood still (moved no further than the
/// threshold) for <see cref="CarvingTimeToStationary"/> seconds of game time. The mesh follows in the
/// navigation step of the frame, or at once through <see cref="NavMesh.UpdateNow"/>.
/// </summary>
public sealed class NavMeshObstacle : Behaviour
{
    // This obstacle's place in its navigation world's list.
    internal int NavigationSlot = -1;

    [SerializeField] private NavMeshObstacleShape shape = NavMeshObstacleShape.Box;
    [SerializeField] private Vector3 center;
    [SerializeField] private Vector3 size = Vector3.One;
    [SerializeField] private float radius = 0.5f;
    [SerializeField] private float height = 2f;
    [SerializeField] private bool carving;
    [SerializeField] private bool carveOnlyStationary = true;
    [SerializeField] private float carvingMoveThreshold = 0.1f;
    [SerializeField] private float carvingTimeToStationary = 0.5f;

    private NavigationWorld? _navigation;

    public NavMeshObstacleShape Shape
    {
        get => shape;
        set => Set(ref shape, value);
    }

    /// <summary>Centre of the shape in the object's local space.</summary>
    public Vector3 Center
    {
        get => center;
        set => Set(ref center, value);
    }

    /// <summary>
    /// Local size. For a box, its edges; for a capsule, (2 × radius, height, 2 × radius): setting it sets the
    /// radius to half the larger horizontal size and the height to the vertical one.
    /// </summary>
    public Vector3 Size
    {
        get => shape == NavMeshObstacleShape.Box ? size : new Vector3(2f * radius, height, 2f * radius);
        set
        {
            if (!(value.X >= 0f && value.Y >= 0f && value.Z >= 0f && float.IsFinite(value.X + value.Y + value.Z)))
                throw new ArgumentOutOfRangeException(nameof(value), value, "an obstacle size must be finite and not negative");
            if (shape == NavMeshObstacleShape.Box)
            {
                Set(ref size, value);
                return;
            }
            Set(ref radius, 0.5f * MathF.Max(value.X, value.Z));
            Set(ref height, value.Y);
        }
    }

    /// <summary>Capsule radius in local units (scaled by the larger horizontal scale).</summary>
    public float Radius
    {
        get => radius;
        set => Set(ref radius, NonNegative(value, nameof(Radius)));
    }

    /// <summary>Capsule height in local units (scaled by the vertical scale).</summary>
    public float Height
    {
        get => height;
        set => Set(ref height, NonNegative(value, nameof(Height)));
    }

    public bool Carving
    {
        get => carving;
        set => carving = value;
    }

    public bool CarveOnlyStationary
    {
        get => carveOnlyStationary;
        set => carveOnlyStationary = value;
    }

    /// <summary>Metres a point of the obstacle must move before the obstacle counts as moving.</summary>
    public float CarvingMoveThreshold
    {
        get => carvingMoveThreshold;
        set => carvingMoveThreshold = NonNegative(value, nameof(CarvingMoveThreshold));
    }

    /// <summary>Seconds of game time an obstacle must stay put before it carves again.</summary>
    public float CarvingTimeToStationary
    {
        get => carvingTimeToStationary;
        set => carvingTimeToStationary = NonNegative(value, nameof(CarvingTimeToStationary));
    }

    /// <summary>Whether the obstacle's footprint is cut out of the current mesh.</summary>
    public bool IsCarving => Tracker.Carved;

    internal ObstacleTracker Tracker { get; } = new();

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

    /// <summary>The shape's world pose: centre, the three half-axes (scaled), for footprints and movement.</summary>
    internal ObstacleBox WorldBox()
    {
        var t = Transform;
        var scale = Vector3.Abs(t.LossyScale);
        var rotation = t.Rotation;
        var c = t.TransformPoint(center);
        Vector3 half;
        if (shape == NavMeshObstacleShape.Box)
        {
            half = size * scale * 0.5f;
        }
        else
        {
            // An upright cylinder: the radius follows the larger horizontal scale.
            var r = radius * MathF.Max(scale.X, scale.Z);
            half = new Vector3(r, height * scale.Y * 0.5f, r);
        }
        return new ObstacleBox(shape, c, rotation, half);
    }

    private void Set<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        Tracker.ShapeChanged = true;
    }

    private static float NonNegative(float value, string name)
        => value >= 0f && float.IsFinite(value) ? value : throw new ArgumentOutOfRangeException(name, value, "must be a finite value of zero or more");
}
