using PetRoom.Engine;

namespace PetRoom.View;

// The walk animation: "IsMove" 1 or 0 as WalkAnimationState decides, played at WalkPlaybackSpeed. Values of 2 and above belong to the behaviours and are left alone while the pet has no
// reason to move.
public sealed partial class PlayerMove
{
    /// <summary>m/s that plays the walk at animator speed 1; 0 means the configured agent speed.</summary>
    public float animationBaseSpeed;

    /// <summary>Factor on the speed ratio.</summary>
    public float animSpeedScale = 1.1f;

    public float animationMinSpeedScale = 0.25f;

    public float animationMaxSpeedScale = 1.35f;

    /// <summary>Seconds; smoothing time of the animator speed.</summary>
    public float animationSpeedSmoothTime = 0.06f;

    /// <summary>m/s; an idle pet starts walking at this speed.</summary>
    public float moveStartVelocityThreshold = 0.08f;

    /// <summary>m/s; a walking pet goes idle below this speed.</summary>
    public float moveStopVelocityThreshold = 0.03f;

    /// <summary>Seconds of game time a new walk/idle decision must hold before it shows.</summary>
    public float moveStateSettleTime = 0.08f;

    private const string MoveStateName = "Base Layer.Move";
    private const float MoveCrossFadeSeconds = 0.05f;
    private const int ActionValueMin = 2;

    private Animator? animator;
    private PetSkinManager? skinManager;
    private readonly WalkAnimationState walk = new();
    private readonly WalkPlaybackSpeed playbackSpeed = new();
    private int moveBoolHash;
    private int moveStateHash;
    private bool hashesReady;

    /// <summary>The animator walked with; null when the pet has none.</summary>
    internal Animator? CurrentAnimator => IsAlive(animator) ? animator : null;

    /// <summary>Whether the walk animation shows walking.</summary>
    internal bool IsMoveAnimationActive => walk.IsWalking;

    /// <summary>After a skin change: finds the animator again and starts it idle.</summary>
    public void RebindAnimator()
    {
        animator = null;
        ResolveAnimator();
        EnsureHashes();
        StopAnimation();
    }

    /// <summary>Stops the walk animation; an action value of "IsMove" stays.</summary>
    public void StopAnimation()
    {
        ClearMoveAnimationFlags();
        playbackSpeed.Reset();
        if (CurrentAnimator is not { } a) return;
        a.Speed = 1f;
        EnsureHashes();
        if (a.GetInteger(moveBoolHash) < ActionValueMin) a.SetInteger(moveBoolHash, 0);
    }

    /// <summary>Each frame: walk or idle, and how fast the walk plays.</summary>
    internal void UpdateAnimation()
    {
        if (skinManager?.CurrentAnimator is { } skinned && !ReferenceEquals(skinned, animator)) animator = skinned;
        if (CurrentAnimator is not { } anim || agent is not { IsDestroyed: false } a) return;
        EnsureHashes();
        var speed = a.Velocity.Length();
        if (anim.GetInteger(moveBoolHash) >= ActionValueMin && !HasMovementIntent(a, speed)) return;

        var activeMovePath = !a.IsStopped && a.HasPath && a.RemainingDistance > a.StoppingDistance;
        var wish = walk.WishesToWalk(activeMovePath, a.IsStopped, speed, moveStartVelocityThreshold, moveStopVelocityThreshold);
        walk.Settle(wish, World.Time.GameTime, moveStateSettleTime);

        if (walk.IsWalking)
        {
            var target = WalkPlaybackSpeed.Target(speed, animationBaseSpeed, configuredAgentSpeed, animSpeedScale, animationMinSpeedScale, animationMaxSpeedScale);
            playbackSpeed.Step(target, animationSpeedSmoothTime, World.Time.DeltaTime);
        }
        else
        {
            playbackSpeed.Reset();
        }
        anim.Speed = playbackSpeed.Current;
        anim.SetInteger(moveBoolHash, walk.IsWalking ? 1 : 0);
        if (walk.IsWalking && !anim.IsInTransition(0) && anim.GetCurrentAnimatorStateInfo(0).FullPathHash != moveStateHash)
            anim.CrossFadeInFixedTime(moveStateHash, MoveCrossFadeSeconds, 0);
    }

    private bool HasMovementIntent(NavMeshAgent a, float speed)
        => !a.IsStopped && (a.PathPending || a.HasPath || speed > moveStopVelocityThreshold);

    private void ClearMoveAnimationFlags() => walk.Reset();

    /// <summary>The skin's animator when one is worn, else one on the pet, on the named model child, or below.</summary>
    private void ResolveAnimator()
    {
        skinManager = GetComponent<PetSkinManager>();
        if (IsAlive(animator)) return;
        animator = skinManager?.CurrentAnimator ?? GetComponent<Animator>();
        if (animator is null && !string.IsNullOrEmpty(targetModelName)) animator = Transform.Find(targetModelName)?.GameObject.GetComponent<Animator>();
        animator ??= GetComponentInChildren<Animator>();
    }

    private void EnsureHashes()
    {
        if (hashesReady) return;
        moveBoolHash = Animator.StringToHash(moveBoolName ?? string.Empty);
        moveStateHash = Animator.StringToHash(MoveStateName);
        hashesReady = true;
    }
}
