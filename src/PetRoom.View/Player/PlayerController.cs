using System.Numerics;
using PetRoom.Engine;

namespace PetRoom.View;

/// <summary>
/// A pet's control state (may the local user steer it?) and its autonomous wandering: on a visit the visited room
/// owner's pet strolls to random reachable spots clear of walls, furniture and other pets.
/// </summary>
public sealed class PlayerController : Behaviour
{
    public const int RandomMoveMaxAttempts = WanderTargetSearch.MaxAttempts;
    public const float RandomMoveSampleDistance = WanderTargetSearch.SampleDistance;
    public const float RandomMoveMinDistance = WanderTargetSearch.MinDistance;
    public const float RandomMoveObstaclePadding = WanderTargetSearch.ObstaclePadding;
    public const float RandomMoveMinNavMeshEdgeDistance = WanderTargetSearch.MinNavMeshEdgeDistance;

    private const string IsMoveParameter = "IsMove";
    private const float FirstMoveMinDelay = 0.5f;
    private const float FirstMoveMaxDelay = 2f;

    /// <summary>The user-control and autonomous-control flags, as speech takes them away and gives them back.</summary>
    public readonly record struct ControlState(bool canBeControlled, bool aiStarted);

    /// <summary>m; wander targets are drawn within this radius around the pet.</summary>
    public float moveRadius = 5f;

    /// <summary>s; base pause between wander attempts.</summary>
    public float moveInterval = 3f;

    /// <summary>s after the behaviour starts before the first wander attempt.</summary>
    public float startDelay = 5f;

    [SerializeField] private bool canBeControlled = true;

    private NavMeshAgent? agent;
    private Animator? animator;
    private PlayerMove? playerMove;
    private Player? playerComponent;

    private bool autoWanderActive;
    private float nextMoveTime;
    private bool isStarted;
    private float behaviorStartTime;
    private WanderRoomQueries? queries;
    private readonly List<Vector3> otherPets = [];

    /// <summary>Raised by <see cref="StartAIBehavior"/>.</summary>
    public event Action? OnBehaviorStarted;

    /// <summary>The local user may steer this pet: its flag is set and it is the owner pet.</summary>
    public bool IsControlledByPlayer => canBeControlled && CompareTag(RoomTags.Player);

    /// <inheritdoc cref="IsControlledByPlayer"/>
    public bool CanBeControlled => IsControlledByPlayer;

    /// <summary>The autonomous behaviour is running.</summary>
    public bool IsStarted => isStarted;

    /// <summary>This frame's wander decision.</summary>
    internal bool AutoWanderActive => autoWanderActive;

    /// <summary>Game time of the next wander attempt.</summary>
    internal float NextMoveTime => nextMoveTime;

    /// <summary>Game time the behaviour started.</summary>
    internal float BehaviorStartTime => behaviorStartTime;

    internal Animator? CurrentAnimator => IsAlive(animator) ? animator : null;

    protected override void Awake()
    {
        agent = GetComponent<NavMeshAgent>();
        playerMove = GetComponent<PlayerMove>();
        playerComponent = GetComponent<Player>();
        ResolveAnimator();
        if (IsGuest) canBeControlled = false;
    }

    protected override void Start()
    {
        if (IsGuest)
        {
            canBeControlled = false;
            StopAIBehavior();
        }
        else if (canBeControlled)
        {
            StopAIBehavior();
        }
    }

    protected override void Update()
    {
        var now = World.Time.GameTime;
        var blocked = MovementBlocked;
        var bridge = World.GetSingleton<AndroidRoomBridge>();
        autoWanderActive = bridge is not null
            && WanderDecision.ShouldWander(blocked, Tag, bridge.CurrentUserId, bridge.CurrentRoomUserId, Alive(playerComponent)?.PetId);
        if (autoWanderActive && !isStarted) StartForWandering(now);
        else if (!autoWanderActive && isStarted) StopAIBehavior();

        if (!isStarted || now - behaviorStartTime < startDelay) return;
        if (blocked || (Alive(playerMove)?.IsMoving() ?? false)) return;
        if (canBeControlled && !autoWanderActive) return;
        if (now < nextMoveTime) return;
        var moved = TryWanderMove();
        nextMoveTime = now + WanderDecision.NextAttemptDelay(moveInterval, moved, RandomX.Range(-1f, 1f));
    }

    /// <summary>User control on (autonomous behaviour off) or off (autonomous behaviour on); a guest pet refuses it.</summary>
    public void SetControllable(bool controllable)
    {
        if (IsGuest)
        {
            canBeControlled = false;
            StopAIBehavior();
            Log.Info("[PlayerController] GuestPlayer is sync-driven and cannot be locally controlled.");
            return;
        }
        canBeControlled = controllable;
        if (controllable)
        {
            StopAIBehavior();
            Log.Debug("[PlayerController] 切换到玩家控制");
        }
        else
        {
            StartAIBehavior();
            Log.Debug("[PlayerController] 切换到AI控制");
        }
    }

    /// <summary>Starts the autonomous behaviour unless it runs already or the user steers this pet.</summary>
    public void StartAIBehavior()
    {
        if (isStarted) return;
        if (IsGuest) canBeControlled = false;
        else if (canBeControlled) return;
        Begin(World.Time.GameTime);
        OnBehaviorStarted?.Invoke();
        Log.Debug($"[PlayerController] AI行为开始（{Tag}），{startDelay}秒后生效");
    }

    /// <summary>Drops the current path and stops the autonomous behaviour.</summary>
    public void StopAIBehavior()
    {
        Alive(playerMove)?.StopMove();
        isStarted = false;
    }

    public ControlState CaptureControlState() => new(canBeControlled, isStarted);

    /// <summary>Puts both flags back as they were (never user control for a guest); nothing is stopped or started.</summary>
    public void ApplyControlState(ControlState state)
    {
        canBeControlled = state.canBeControlled && !IsGuest;
        isStarted = state.aiStarted;
    }

    /// <summary>Finds the animator again after a skin change and leaves it idle.</summary>
    public void RebindAnimator()
    {
        animator = null;
        ResolveAnimator();
        CurrentAnimator?.SetInteger(IsMoveParameter, 0);
    }

    private bool IsGuest => CompareTag(RoomTags.GuestPlayer);

    private bool MovementBlocked => World.GetSingleton<RoomManager>()?.IsPlayerMovementBlocked ?? false;

    private void StartForWandering(float now)
    {
        if (isStarted) return;
        if (IsGuest) canBeControlled = false;
        Begin(now);
        Log.Info($"[PlayerController] 自动漫游已启用（{Tag}），{startDelay}秒后生效");
    }

    private void Begin(float now)
    {
        isStarted = true;
        behaviorStartTime = now;
        nextMoveTime = now + RandomX.Range(FirstMoveMinDelay, FirstMoveMaxDelay);
    }

    private void ResolveAnimator()
    {
        if (IsAlive(animator)) return;
        animator = PetAnimatorLookup.Find(GameObject);
    }

    private bool TryWanderMove()
    {
        if (Alive(playerMove) is not { } move) return false;
        if (!TryFindWanderTarget(out var target))
        {
            move.StopMove();
            return false;
        }
        move.TrySetDestination(target);
        return true;
    }

    private bool TryFindWanderTarget(out Vector3 target)
    {
        target = Transform.Position;
        if (agent is not { IsDestroyed: false, IsActiveAndEnabled: true, IsOnNavMesh: true } a) return false;
        queries ??= new WanderRoomQueries(World, a, Transform);
        CollectOtherPets();
        return WanderTargetSearch.TryFind(queries, Transform.Position, a.Radius, moveRadius, otherPets, () => RandomX.InsideUnitCircle, out target);
    }

    private void CollectOtherPets()
    {
        otherPets.Clear();
        var owner = World.GetSingleton<MyPlayerManager>()?.MyPlayer;
        if (owner is not null && owner != GameObject) otherPets.Add(owner.Transform.Position);
        foreach (var guest in RoomEntry.FindAllGuestPlayers(World))
            if (guest != GameObject) otherPets.Add(guest.Transform.Position);
    }

    private static T? Alive<T>(T? component) where T : Component => IsAlive(component) ? component : null;
}
