using PetRoom.Engine;

namespace PetRoom.View;

/// <summary>
/// Pet locomotion: drives the pet's navigation agent toward destinations, turns the pet itself (the agent never
/// rotates it), holds the agent while the pet turns in place before walking off in a very different direction,
/// and plays the walk animation in step with the agent's speed. Also offers the stop, resume, re-snap and warp
/// operations that speech, decoration, sitting and position sync use.
/// </summary>
public sealed partial class PlayerMove : Behaviour
{
    private const float NavMeshCheckInterval = 1.0f;
    private const float SmoothRedirectMaxAngle = 35f;
    private const float AgentAcceleration = 10f;
    private const float StoppingDistancePadding = 0.12f;
    private const int OwnerAvoidancePriority = 40;
    private const int GuestAvoidancePriority = 60;

    // The facing rules' constants, kept here under their names; the rules themselves are MoveDirectionSources'.
    internal const float FacingRecoveryDuration = MoveDirectionSources.FacingRecoveryDuration;
    internal const float RecoveryMaxVelocityPathAngle = MoveDirectionSources.RecoveryMaxVelocityPathAngle;
    internal const float PathCornerMinDistance = MoveDirectionSources.PathCornerMinDistance;
    internal const float StableDirectionMinDistance = MoveDirectionSources.StableDirectionMinDistance;

    /// <summary>Walking speed = the template agent speed × this.</summary>
    public float speedMultiplier = 0.38f;

    /// <summary>Degrees per second: the agent's angular speed and the hand-driven turn.</summary>
    public float turnSpeed = 420f;

    /// <summary>m; near-destination margin added to the stopping distance.</summary>
    public float destinationLeadDistance = 0.18f;

    /// <summary>Degrees; turn-in-place trigger for programmatic destinations.</summary>
    public float turnBeforeMoveAngle = 80f;

    /// <summary>Animator integer parameter: 0 idle, 1 walking, 2 and above an action owned by the behaviours.</summary>
    public string moveBoolName = "IsMove";

    /// <summary>Optional name of the direct child that carries the animator.</summary>
    public string targetModelName = string.Empty;

    /// <summary>m/s; arrival needs the speed below this.</summary>
    public float stopVelocityThreshold = 0.05f;

    /// <summary>Layer of floor colliders (tap ray casts).</summary>
    public string groundLayerName = "GroundLayer";

    /// <summary>Layer expected for furniture; only checked for existence.</summary>
    public string furnitureLayerName = "FurnitureLayer";

    /// <summary>m; stopping distance = this + 0.12.</summary>
    public float agentRadiusOffset = 0.15f;

    /// <summary>m/s at which the agent's height offset follows a rug surface.</summary>
    public float rugSurfaceOffsetSmoothSpeed = 2f;

    private NavMeshAgent? agent;
    private int groundLayerMask = LayerMask.Everything;
    private bool canPlayerControl;
    // The PlayerController is cached with the control rules; the behaviour director is looked up when a destination
    // is applied.

    private float baseAgentSpeed;
    private float configuredAgentSpeed;
    private float savedAgentRadius;
    private float savedAgentBaseOffset;
    private bool agentConfigured;

    private float navMeshCheckTimer = NavMeshCheckInterval;

    /// <summary>Mask of <see cref="groundLayerName"/> (every layer when it is not defined), for tap ray casts.</summary>
    internal int GroundLayerMask => groundLayerMask;

    /// <summary>The template agent's base offset, recorded once; rugs lift the pet above it.</summary>
    internal float SavedAgentBaseOffset => savedAgentBaseOffset;

    /// <summary>The walking speed given to the agent.</summary>
    internal float ConfiguredAgentSpeed => configuredAgentSpeed;

    protected override void OnEnable() => ConfigureAgent();

    protected override void Start()
    {
        ConfigureAgent();
        var groundLayer = LayerMask.NameToLayer(groundLayerName);
        groundLayerMask = groundLayer >= 0 ? 1 << groundLayer : LayerMask.Everything;
        if (LayerMask.NameToLayer(furnitureLayerName) < 0)
            Log.Warning("[PlayerMove] Furniture layer '" + furnitureLayerName + "' is not configured.");
        ResolveAnimator();
        EnsureHashes();
        CacheController();
        RecomputeControl();
        mainCamera = Camera.MainOf(World);
        var markerArt = ClickMarkerArt.For(World);
        markerArt.GetSprite(World.Assets);
        markerArt.GetAdditiveMaterial();
        markerArt.GetAlphaBlendedMaterial();
    }

    protected override void Update()
    {
        HandleInput();
        UpdateArrival();
        UpdateFacingDirection();
        UpdatePendingClickMove();
        RefreshWalkableSurfaceOffset(force: false);
        UpdateAnimation();
        UpdateNavMeshFallback();
    }

    /// <summary>Sets a pet up right after its object is made: guests lose any owner manager, the agent is configured.</summary>
    public void ConfigureGeneratedPlayer(bool isGuest)
    {
        CacheController();
        if (isGuest)
        {
            foreach (var manager in GetComponents<MyPlayerManager>()) Destroy(manager);
        }
        ConfigureAgent();
        RecomputeControl();
        RefreshWalkableSurfaceOffset(force: true);
    }

    /// <summary>Finds the agent; the first time records its template values; then applies the motion settings.</summary>
    private void ConfigureAgent()
    {
        if (!IsAlive(agent)) agent = GetComponent<NavMeshAgent>();
        if (agent is null) return;
        if (!agentConfigured)
        {
            baseAgentSpeed = MathF.Max(agent.Speed, 0.1f);
            configuredAgentSpeed = baseAgentSpeed * speedMultiplier;
            savedAgentRadius = agent.Radius;
            savedAgentBaseOffset = agent.BaseOffset;
            agentConfigured = true;
        }
        ApplyMotionSettings();
    }

    /// <summary>The agent's motion settings; re-applied after every re-snap, warp, reset and resume.</summary>
    private void ApplyMotionSettings()
    {
        if (agent is null) return;
        agent.Speed = configuredAgentSpeed;
        agent.Radius = savedAgentRadius;
        agent.AutoBraking = true;
        agent.AutoRepath = true;
        agent.Acceleration = AgentAcceleration;
        agent.StoppingDistance = agentRadiusOffset + StoppingDistancePadding;
        agent.AutoTraverseOffMeshLink = true;
        // Facing is ours: the agent must never turn the pet.
        agent.UpdateRotation = false;
        agent.AngularSpeed = turnSpeed;
        agent.ObstacleAvoidanceType = ObstacleAvoidanceType.HighQualityObstacleAvoidance;
        agent.AvoidancePriority = CompareTag(RoomTags.GuestPlayer) ? GuestAvoidancePriority : OwnerAvoidancePriority;
    }

    /// <summary>The agent when it is alive, enabled and on an active object.</summary>
    private NavMeshAgent? ActiveAgent => agent is { IsDestroyed: false, IsActiveAndEnabled: true } a ? a : null;

    private bool AgentOnNavMesh => ActiveAgent is { IsOnNavMesh: true };

    private float RealTime => World.Time.RealtimeSinceStartup;
}
