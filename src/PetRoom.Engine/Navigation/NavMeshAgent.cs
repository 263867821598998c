using System.Numerics;

namespace PetRoom.Engine;

/// <summary>
/// Moves its object over the navigation mesh toward a destination: the path is computed in the next
/// navigation step (pending until then), then followed corner by corner with <see cref="Speed"/>,
/// <see cref="Acceleration"/> and, with <see cref="AutoBraking"/>, slowing to stop at
/// <see cref="StoppingDistance"/>. Agents keep apart by priority (a lower number is more important).
/// <para>
/// Placement: an enabled agent stands on the mesh point nearest its object's position minus
/// <see cref="BaseOffset"/> when that point is within <see cref="PlacementRadius"/>; otherwise it waits off the
/// mesh until a <see cref="Warp"/>, a move of its object near the mesh, or a rebuilt mesh that comes near (an
/// agent enabled before the bake attaches so). Something else moving the object moves the agent the same way.
/// When a rebuilt mesh no longer lies under a standing agent (a hole carved where it stands) the agent is off
/// the mesh where it is, path dropped, until it is warped, moved or enabled again.
/// </para>
/// <para>
/// Movement runs in the navigation step with the frame's game delta time. The velocity turns toward the
/// desired one by at most <see cref="Acceleration"/> × dt; the motion slides along the mesh boundary and never
/// leaves the mesh. An agent that reaches its end keeps its path until <see cref="ResetPath"/>.
/// </para>
/// <para>
/// Avoidance (every <see cref="ObstacleAvoidanceType"/> but none): each agent looks at the others' discs
/// over the next second and a half, as all go the way they mean to; when a disc would come within the two
/// radii (plus 5 cm) it adds a sideways velocity that makes the pair miss by that much, away from where the
/// other will be (to its own right when dead ahead). Discs that still overlap after the move are pushed apart. The agent with the larger priority
/// number takes the whole correction; equal priorities share it. Agents that are stopped, off the mesh or
/// without avoidance do not give way, so the others do it all. Agents are visited in the order they were
/// enabled, so a run is repeatable.
/// </para>
/// </summary>
public sealed partial class NavMeshAgent : Behaviour
{
    /// <summary>Metres within which enabling, <see cref="Warp"/>, a move of the object or a first mesh find the agent a mesh point.</summary>
    public const float PlacementRadius = 1f;

    [SerializeField] private float speed = 3.5f;
    [SerializeField] private float angularSpeed = 120f;
    [SerializeField] private float acceleration = 8f;
    [SerializeField] private float stoppingDistance;
    [SerializeField] private bool autoBraking = true;
    [SerializeField] private bool autoRepath = true;
    [SerializeField] private bool autoTraverseOffMeshLink = true;
    [SerializeField] private bool updateRotation = true;
    [SerializeField] private bool updatePosition = true;
    [SerializeField] private float radius = 0.5f;
    [SerializeField] private float height = 2f;
    [SerializeField] private float baseOffset;
    [SerializeField] private ObstacleAvoidanceType obstacleAvoidanceType = ObstacleAvoidanceType.HighQualityObstacleAvoidance;
    [SerializeField] private int avoidancePriority = 50;
    [SerializeField] private int areaMask = NavMesh.AllAreas;

    // Corner 0 is always the agent's own position, corner 1 the steering target.
    private readonly NavMeshPath _path = new();
    private NavigationWorld? _navigation;
    private bool _registered;
    private bool _onMesh;
    private int _placedVersion = -1;
    private Vector3 _position;
    private Vector3 _velocity;
    private Vector3 _desired;
    private bool _isStopped;
    private bool _pathPending;
    private bool _repath;
    private bool _hasTarget;
    private Vector3 _target;

    /// <summary>Top speed, m/s.</summary>
    public float Speed { get => speed; set => speed = value; }

    /// <summary>Degrees per second when the agent turns its object (only with <see cref="UpdateRotation"/>).</summary>
    public float AngularSpeed { get => angularSpeed; set => angularSpeed = value; }

    /// <summary>m/s²; also the braking rate.</summary>
    public float Acceleration { get => acceleration; set => acceleration = value; }

    public float StoppingDistance { get => stoppingDistance; set => stoppingDistance = value; }
    public bool AutoBraking { get => autoBraking; set => autoBraking = value; }

    /// <summary>Recompute the path when the mesh changes under it.</summary>
    public bool AutoRepath { get => autoRepath; set => autoRepath = value; }

    /// <summary>Kept for the scene data; the mesh has no off-mesh links.</summary>
    public bool AutoTraverseOffMeshLink { get => autoTraverseOffMeshLink; set => autoTraverseOffMeshLink = value; }

    /// <summary>Whether the agent turns its object toward its velocity.</summary>
    public bool UpdateRotation { get => updateRotation; set => updateRotation = value; }

    /// <summary>Whether the agent moves its object's transform (else only <see cref="NextPosition"/> moves).</summary>
    public bool UpdatePosition { get => updatePosition; set => updatePosition = value; }

    public float Radius { get => radius; set => radius = value; }
    public float Height { get => height; set => height = value; }

    /// <summary>Height of the object's pivot above the mesh surface.</summary>
    public float BaseOffset { get => baseOffset; set => baseOffset = value; }

    public ObstacleAvoidanceType ObstacleAvoidanceType { get => obstacleAvoidanceType; set => obstacleAvoidanceType = value; }

    /// <summary>0..99; lower is more important: the less important agent gives way.</summary>
    public int AvoidancePriority { get => avoidancePriority; set => avoidancePriority = value; }

    public int AreaMask { get => areaMask; set => areaMask = value; }

    /// <summary>A stopped agent keeps its path but does not move (its velocity drops at once).</summary>
    public bool IsStopped
    {
        get => _isStopped;
        set
        {
            _isStopped = value;
            if (value) _velocity = Vector3.Zero;
        }
    }

    /// <summary>Whether the agent stands on the mesh (placed by enabling, <see cref="Warp"/> or movement).</summary>
    public bool IsOnNavMesh
    {
        get
        {
            Refresh();
            return _registered && _onMesh;
        }
    }

    /// <summary>A destination was set and its path is computed in the next navigation step.</summary>
    public bool PathPending => _pathPending;

    /// <summary>Whether the agent holds a path (also once it has arrived, until <see cref="ResetPath"/>).</summary>
    public bool HasPath => _path.CornerCount > 0;

    /// <summary>The held path's status; invalid without a path.</summary>
    public NavMeshPathStatus PathStatus => _path.Status;

    /// <summary>The current path (a copy is not made; do not keep it across frames).</summary>
    /// <remarks>Only what is left of it: the agent's position, then the corners not yet reached.</remarks>
    public NavMeshPath Path => _path;

    /// <summary>Distance left along the path corners; infinity while pending or without a path.</summary>
    /// <remarks>Measured over the floor (heights ignored).</remarks>
    public float RemainingDistance => _pathPending || _path.CornerCount == 0 ? float.PositiveInfinity : Remaining();

    /// <summary>
    /// While pending, the requested point; with a path, its end (the mesh point nearest the request, or the
    /// nearest reachable one for a partial path); otherwise the agent's own position.
    /// </summary>
    public Vector3 Destination
        => _pathPending ? _target : _path.CornerCount > 0 ? _path.CornerList[^1] : NextPosition;

    /// <summary>The velocity the agent wants this frame (toward the steering target, braking applied).</summary>
    /// <remarks>Includes the sideways part of avoidance; still computed while <see cref="IsStopped"/>.</remarks>
    public Vector3 DesiredVelocity => _desired;

    /// <summary>The velocity it actually moved with; settable (zero to halt at once).</summary>
    /// <remarks>Horizontal: a set value loses its y part; a value that is not finite halts.</remarks>
    public Vector3 Velocity
    {
        get => _velocity;
        set => _velocity = NavigationWorld.Finite(value) ? value.Flat() : Vector3.Zero;
    }

    /// <summary>The path corner the agent heads for now.</summary>
    public Vector3 SteeringTarget
    {
        get
        {
            var corners = _path.CornerList;
            return corners.Count switch
            {
                0 => NextPosition,
                1 => corners[0],
                _ => corners[1],
            };
        }
    }

    /// <summary>The agent's simulated position on the mesh (its object's position minus the base offset).</summary>
    public Vector3 NextPosition
    {
        get
        {
            Refresh();
            if (_registered) return _position;
            return IsDestroyed ? _position : Transform.Position - (VectorX.Up * baseOffset);
        }
    }

    /// <summary>Asks for a path to the destination; false when the agent is not on the mesh.</summary>
    public bool SetDestination(Vector3 target)
    {
        if (!NavigationWorld.Finite(target) || !IsOnNavMesh) return false;
        _target = target;
        _hasTarget = true;
        _pathPending = true;
        return true;
    }

    /// <summary>Moves the agent to the mesh point nearest <paramref name="position"/>; false when there is none near.</summary>
    /// <remarks>
    /// "Near" is <see cref="PlacementRadius"/>. A warp drops the path and the velocity and moves the object at once;
    /// <see cref="IsStopped"/> is kept.
    /// </remarks>
    public bool Warp(Vector3 position)
    {
        if (!_registered || _navigation is null || !TryNearest(position, PlacementRadius, out var point)) return false;
        _placedVersion = _navigation.MeshVersion;
        _onMesh = true;
        _awaitingMesh = false;
        _position = point;
        ClearPath();
        WriteTransform(force: true);
        return true;
    }

    /// <summary>Drops the path; the agent coasts no further.</summary>
    /// <remarks>The velocity drops to zero with it: an agent without a path stands still.</remarks>
    public void ResetPath() => ClearPath();

    /// <summary>Fills <paramref name="path"/> from the agent to <paramref name="target"/> now; false when the agent is off the mesh.</summary>
    public bool CalculatePath(Vector3 target, NavMeshPath path)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (!IsOnNavMesh || _navigation is null)
        {
            path.ClearCorners();
            return false;
        }
        return _navigation.CalculatePath(_position, target, areaMask, path);
    }

    /// <summary>Follows a copy of <paramref name="path"/> from now on; false when the agent is off the mesh or the path is invalid.</summary>
    /// <remarks>The path's first corner stands for the agent's own position.</remarks>
    public bool SetPath(NavMeshPath path)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (!IsOnNavMesh || path.CornerCount == 0 || path.Status == NavMeshPathStatus.PathInvalid) return false;
        if (!ReferenceEquals(path, _path))
        {
            var corners = _path.CornerList;
            corners.Clear();
            corners.AddRange(path.CornerList);
            _path.Status = path.Status;
        }
        _target = _path.CornerList[^1];
        _hasTarget = true;
        _pathPending = false;
        _repath = false;
        PinStart();
        return true;
    }

    protected override void OnEnable()
    {
        if (_navigation is null) return;
        _navigation.Agents.Add(this);
        _registered = true;
        _onMesh = false;
        ClearPath();
        var p = Transform.Position;
        _written = p;
        _writtenValid = updatePosition;
        Place(p - (VectorX.Up * baseOffset));
        WriteTransform(force: true);
    }

    protected override void OnDisable() => Leave();

    internal override void OnAttachedInternal()
    {
        if (_navigation is not null || GameObject.World is not { } world) return;
        _navigation = world.Navigation;
    }

    internal override void OnRemovedInternal()
    {
        Leave();
        _navigation = null;
    }

    private void Leave()
    {
        _navigation?.Agents.Remove(this);
        _registered = false;
        _onMesh = false;
        _awaitingMesh = false;
        ClearPath();
    }

    private void ClearPath()
    {
        _path.ClearCorners();
        _pathPending = false;
        _repath = false;
        _hasTarget = false;
        _velocity = Vector3.Zero;
        _desired = Vector3.Zero;
    }

    private static float FlatDistance(Vector3 a, Vector3 b) => MathF.Sqrt(((b.X - a.X) * (b.X - a.X)) + ((b.Z - a.Z) * (b.Z - a.Z)));

    /// <summary>A tuning value as used: negative, NaN and infinite values count as zero.</summary>
    private static float Amount(float v) => float.IsFinite(v) && v > 0f ? v : 0f;
}
