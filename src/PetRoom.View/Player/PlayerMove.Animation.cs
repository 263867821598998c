using PetRoom.Engine;

namespace PetRoom.View;

// The walk animation: "IsMove" 1 or 0 decided with hysteresis and a settle time, and an animator speed matched
// to the agent's speed. Values of 2 and above belong to the behaviours and are left alone while the pet has no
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
    private float currentAnimatorSpeed = 1f;
    private float animatorSpeedVelocity;
    private bool moveAnimationActive;
    private bool pendingMoveAnimationState;
    private float pendingMoveAnimationSince = -1f;
    private int moveBoolHash;
    private int moveStateHash;
    private bool hashesReady;

    /// <summary>The animator walked with; null when the pet has none.</summary>
    internal Animator? CurrentAnimator => IsAlive(animator) ? animator : null;

    /// <summary>Whether the walk animation shows walking.</summary>
    internal bool IsMoveAnimationActive => moveAnimationActive;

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
        currentAnimatorSpeed = 1f;
        animatorSpeedVelocity = 0f;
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
        var wish = moveAnimationActive
            ? activeMovePath || (!a.IsStopped && speed > moveStopVelocityThreshold)
            : activeMovePath || speed >= moveStartVelocityThreshold;
        SettleMoveAnimationState(wish);

        if (moveAnimationActive)
        {
            var baseSpeed = animationBaseSpeed > 0f ? animationBaseSpeed : MathF.Max(configuredAgentSpeed, 0.1f);
            var target = Math.Clamp(speed / baseSpeed * animSpeedScale, animationMinSpeedScale, animationMaxSpeedScale);
            var dt = Time.DeltaTime;
            if (dt > 0f)
            {
                var next = MathX.SmoothDamp(currentAnimatorSpeed, target, ref animatorSpeedVelocity, animationSpeedSmoothTime, dt);
                if (float.IsFinite(next) && float.IsFinite(animatorSpeedVelocity)) currentAnimatorSpeed = next;
                else (currentAnimatorSpeed, animatorSpeedVelocity) = (target, 0f);
            }
        }
        else
        {
            currentAnimatorSpeed = 1f;
            animatorSpeedVelocity = 0f;
        }
        anim.Speed = currentAnimatorSpeed;
        anim.SetInteger(moveBoolHash, moveAnimationActive ? 1 : 0);
        if (moveAnimationActive && !anim.IsInTransition(0) && anim.GetCurrentAnimatorStateInfo(0).FullPathHash != moveStateHash)
            anim.CrossFadeInFixedTime(moveStateHash, MoveCrossFadeSeconds, 0);
    }

    /// <summary>A change between walking and idle shows only once it has been wished for the settle time.</summary>
    private void SettleMoveAnimationState(bool wish)
    {
        if (wish == moveAnimationActive)
        {
            pendingMoveAnimationSince = -1f;
            return;
        }
        var now = Time.GameTime;
        if (pendingMoveAnimationSince < 0f || pendingMoveAnimationState != wish)
        {
            pendingMoveAnimationState = wish;
            pendingMoveAnimationSince = now;
        }
        if (now - pendingMoveAnimationSince < moveStateSettleTime) return;
        moveAnimationActive = wish;
        pendingMoveAnimationSince = -1f;
    }

    private bool HasMovementIntent(NavMeshAgent a, float speed)
        => !a.IsStopped && (a.PathPending || a.HasPath || speed > moveStopVelocityThreshold);

    private void ClearMoveAnimationFlags()
    {
        moveAnimationActive = false;
        pendingMoveAnimationState = false;
        pendingMoveAnimationSince = -1f;
    }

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
