using System.Numerics;
using PetRoom.Engine;

namespace PetRoom.View;

/// <summary>
/// The pet's behaviour director: taps on the pet play a little action, taps on a chair or sofa send it to sit
/// and think there, taps on the floor interrupt it; left alone, it greets the viewer when shown, plays idle
/// actions now and then and walks around the room. It owns the action values of "IsMove" (2 and above).
/// </summary>
public sealed partial class PlayerAnimation : Behaviour
{
    public const int IdleState = 0;
    public const int HelloState = 2;
    public const int ThinkState = 3;
    public const int JumpState = 4;
    public const int FallDownState = 5;
    public const float LocalClickInputCooldown = ActionTiming.LocalClickInputCooldown;
    public const float TouchTapClickThreshold = TouchTap.TouchTapMoveThreshold;

    private const string IsMoveParameter = "IsMove";
    private const string IdleStatePath = "Base Layer.Idle";
    private const string ActionTag = "Action";

    /// <summary>s after the component is enabled before the entrance hello.</summary>
    public float entranceHelloDelay = 2f;

    /// <summary>s of rest before the next random walk after getting off furniture.</summary>
    public float randomWalkIdleDelay = 5f;

    /// <summary>s without user input before idle actions and random walks may run.</summary>
    public float autoBehaviorResumeDelay = 10f;

    /// <summary>s between idle actions (min, max).</summary>
    public Vector2 idleActionRandomDelay = new(10f, 45f);

    /// <summary>s to turn toward the camera before an action.</summary>
    public float faceCameraBeforeActionDuration = 0.15f;

    /// <summary>s to turn toward the greeted position.</summary>
    public float greetingTurnDuration = 0.6f;

    /// <summary>m; radius around the pet in which random walk targets are drawn.</summary>
    public float randomWalkRadius = 4f;

    /// <summary>s between random walks (min, max).</summary>
    public Vector2 randomWalkInterval = new(3f, 9f);

    /// <summary>Random walk target draws per attempt.</summary>
    public int randomWalkSampleAttempts = 8;

    private Animator? animator;
    private PlayerMove? playerMove;
    private NavMeshAgent? agent;
    private Camera? mainCamera;
    private int isMoveHash;

    private Coroutine? actionCoroutine;
    private Coroutine? furnitureCoroutine;
    private Coroutine? entranceCoroutine;

    private float lastInteractionTime;
    private float lastUserInputTime;
    private float nextRandomWalkTime;
    private float nextIdleActionTime;
    private float lastLocalClickInputTime = -LocalClickInputCooldown;
    private bool automaticWalkActive;
    private bool hasPendingIdleAction;
    private int pendingIdleActionState;
    private bool entranceHelloCompleted;
    private bool hasUserInputSinceEnable;
    private float enableTime;
    private bool playerMoveBlockedForClick;
    private readonly TouchTap touchTap = new();

    /// <summary>The animator the actions drive, when one is resolved.</summary>
    public Animator? CurrentAnimator => IsAlive(animator) ? animator : null;

    /// <summary>True from the moment the entrance hello is over until the component is disabled.</summary>
    public bool EntranceHelloCompleted => entranceHelloCompleted;

    /// <summary>A random walk this component started is under way.</summary>
    public bool AutomaticWalkActive => automaticWalkActive;

    /// <summary>An action task runs or the animator is in an action state.</summary>
    public bool IsPlayingAction => actionCoroutine is { IsDone: false } || InActionState();

    private float Now => World.Time.GameTime;

    private float RealNow => World.Time.RealtimeSinceStartup;

    protected override void Awake()
    {
        ResolveAnimator();
        playerMove = GetComponent<PlayerMove>();
        agent = GetComponent<NavMeshAgent>();
        mainCamera = Camera.MainOf(World);
        isMoveHash = Animator.StringToHash(IsMoveParameter);
        lastUserInputTime = Now;
        lastInteractionTime = Now;
    }

    protected override void OnEnable()
    {
        enableTime = Now;
        entranceHelloCompleted = false;
        hasUserInputSinceEnable = false;
        entranceCoroutine = StartCoroutine(EntranceHello());
    }

    protected override void OnDisable()
    {
        RestoreAfterFurnitureSit();
        StopSittingLoopAnimation();
        StopAllCoroutines();
        actionCoroutine = null;
        furnitureCoroutine = null;
        entranceCoroutine = null;
        automaticWalkActive = false;
        hasPendingIdleAction = false;
        entranceHelloCompleted = false;
        hasUserInputSinceEnable = false;
        ClearSittingLocks();
        ReleaseClickBlock();
        SetIsMove(IdleState);
    }

    protected override void Update()
    {
        if (!CanRunLocalActions()) return;
        HandlePointerInput();
        UpdateIdleActions();
        UpdateAutomaticWalk();
    }

    protected override void LateUpdate() => ApplySittingLock();

    public void PlayHello() => PlayAction(HelloState);

    public void PlayJump() => PlayAction(JumpState);

    public void PlayFallDown() => PlayAction(FallDownState);

    public void PlayThink() => PlayAction(ThinkState);

    /// <summary>Someone interacted with the pet: the same as user input.</summary>
    public void NotifyInteraction() => RecordUserInput();

    /// <summary>A skin change replaced the model: drop the loop graph and drive the new animator from idle.</summary>
    public void RebindAnimator()
    {
        StopSittingLoopAnimation();
        ResolveAnimator();
        if (CurrentAnimator is not { } a) return;
        a.Speed = 1f;
        SetIsMove(IdleState);
    }

    /// <summary>A destination was applied: whatever the pet was doing in place gives way to walking.</summary>
    public void CancelNonMovementActionForNavigation()
    {
        automaticWalkActive = false;
        StopActionTask();
        StopFurnitureTask();
        if (sittingOnFurniture)
        {
            RestoreAfterFurnitureSit();
        }
        else
        {
            ClearSittingLocks();
            StopSittingLoopAnimation();
        }
        ReleaseClickBlock();
        if (CurrentAnimator is { } a)
        {
            a.Speed = 1f;
            if (a.GetInteger(isMoveHash) > 1) SetIsMove(IdleState);
        }
        automaticWalkActive = false;
        nextRandomWalkTime = MathF.Max(nextRandomWalkTime, Now + RandomWalkInterval());
    }

    /// <summary>Local actions may run: not a guest, no decoration in progress, and the pet is under the user's control.</summary>
    private bool CanRunLocalActions()
    {
        if (CompareTag(RoomTags.GuestPlayer)) return false;
        if (World.GetSingleton<RoomManager>() is { IsPlayerMovementBlocked: true }) return false;
        return !IsAlive(playerMove) || playerMove!.CanBeControlled();
    }

    private void ResolveAnimator()
    {
        animator = PetAnimatorLookup.Find(GameObject);
    }

    /// <summary>In motion: locomotion says so, or the agent is under way with a path or speed.</summary>
    private bool IsInMotion()
    {
        if (IsAlive(playerMove) && playerMove!.IsMoving()) return true;
        if (agent is not { IsDestroyed: false, IsActiveAndEnabled: true, IsOnNavMesh: true } a || a.IsStopped) return false;
        return a.PathPending || a.HasPath || a.Velocity.LengthSquared() > 0.0025f;
    }

    private bool InActionState()
        => CurrentAnimator is { } a && a.LayerCount > 0 && a.GetCurrentAnimatorStateInfo(0).IsTag(ActionTag);

    private bool InIdleState()
        => CurrentAnimator is { } a && a.LayerCount > 0 && a.GetCurrentAnimatorStateInfo(0).IsName(IdleStatePath);

    private void SetIsMove(int value)
    {
        if (CurrentAnimator is { } a && a.HasParameter(isMoveHash)) a.SetInteger(isMoveHash, value);
    }

    private float RandomWalkInterval() => RandomInterval.Draw(randomWalkInterval, RandomX.Value);

    private float RandomIdleDelay() => RandomInterval.Draw(idleActionRandomDelay, RandomX.Value);
}
