using System.Collections;
using System.Numerics;
using PetRoom.Engine;

namespace PetRoom.View;

// Furniture sitting: sitting down, holding the pose on the seat, the seated loop, and getting up again.
public sealed partial class PlayerAnimation
{
    /// <summary>s between the end of the sit-down animation and the start of the seated loop.</summary>
    public float furnitureSitTransitionDelay = 0.2f;

    /// <summary>s the last frame of the sit-down animation is held before it is frozen.</summary>
    public float furnitureSitEnterHoldDelay;

    /// <summary>First frame of the seated loop inside the sit-down clip.</summary>
    public int furnitureSitLoopStartFrame = 28;

    /// <summary>Last frame of the seated loop inside the sit-down clip.</summary>
    public int furnitureSitLoopEndFrame = 96;

    /// <summary>The sit-down animation; also the source of the seated loop.</summary>
    public AnimationClip? furnitureSitEnterClip;

    private bool sittingOnFurniture;
    private GameObject? currentSittingFurniture;
    private Vector3 sittingReturnPosition;
    private Vector3 sittingLockedPosition;
    private Quaternion sittingLockedRotation = Quaternion.Identity;
    private bool lockSittingPosition;
    private readonly List<Transform> sittingLockedLocalTransforms = [];
    private readonly List<Vector3> sittingLockedLocalPositions = [];
    private bool lockSittingModelLocalPosition;
    private bool playerMoveDisabledForSitting;
    private AnimationGraphPlayer? sittingThinkGraph;
    private SittingLoop? activeSittingLoop;

    /// <summary>The pet sits on a piece of furniture.</summary>
    public bool SittingOnFurniture => sittingOnFurniture;

    /// <summary>The seat the pet sits on, when it sits.</summary>
    public GameObject? CurrentSittingFurniture => sittingOnFurniture ? currentSittingFurniture : null;

    /// <summary>The graph playing the sit-down or seated loop, while one plays.</summary>
    public AnimationGraphPlayer? SittingGraph => sittingThinkGraph is { IsValid: true } g ? g : null;

    /// <summary>Where the pet stood before it sat down.</summary>
    public Vector3 SittingReturnPosition => sittingReturnPosition;

    /// <summary>Gets up from the seat, if seated, and rests a while before walking off on its own.</summary>
    public void DismountFurniture()
    {
        if (!sittingOnFurniture) return;
        StopFurnitureTask();
        RestoreAfterFurnitureSit();
        nextRandomWalkTime = Now + randomWalkIdleDelay;
    }

    /// <summary>Ends a running approach or sitting, putting the pet back on the floor.</summary>
    public void CancelFurnitureInteraction()
    {
        if (furnitureCoroutine is null) return;
        StopFurnitureTask();
        RestoreAfterFurnitureSit();
    }

    /// <summary>Puts a seated pet back on its return spot, on the mesh and free to walk.</summary>
    public void RestoreAfterFurnitureSit()
    {
        if (!sittingOnFurniture) return;
        lockSittingPosition = false;
        RestorePinnedTransforms();
        ClearSittingLocks();
        StopSittingLoopAnimation();
        if (CurrentAnimator is { } a) a.Speed = 1f;
        SetIsMove(IdleState);
        Transform.Position = sittingReturnPosition;
        sittingOnFurniture = false;
        currentSittingFurniture = null;
        if (IsAlive(agent) && !agent!.Enabled) agent.Enabled = true;
        if (!IsAlive(playerMove)) return;
        if (playerMoveDisabledForSitting) playerMove!.Enabled = true;
        playerMoveDisabledForSitting = false;
        playerMove!.ResetMovementStateOnNavMesh(false);
    }

    private IEnumerator SitOnFurnitureAndThink(GameObject furniture, Vector3 approachPoint, Vector3 seatPoint)
    {
        playerMove?.StopMovement();
        sittingOnFurniture = true;
        sittingReturnPosition = approachPoint;
        currentSittingFurniture = furniture;
        if (IsAlive(agent) && agent!.Enabled) agent.Enabled = false;
        if (IsAlive(playerMove) && playerMove!.Enabled)
        {
            playerMove.Enabled = false;
            playerMoveDisabledForSitting = true;
        }
        Transform.Position = seatPoint;
        Transform.Rotation = QuaternionX.LookRotation(SeatFacingOf(furniture), VectorX.Up);
        LockSittingPose();

        yield return PlayFurnitureSitEnter();
        var waited = 0f;
        while (sittingOnFurniture && waited < furnitureSitTransitionDelay)
        {
            yield return null;
            waited += World.Time.DeltaTime;
        }
        if (!sittingOnFurniture) yield break;
        StartFurnitureSitTailLoop();
        nextRandomWalkTime = Now + randomWalkIdleDelay;
        while (sittingOnFurniture)
        {
            AdvanceSittingLoop();
            yield return null;
        }
    }

    private void LockSittingPose()
    {
        sittingLockedPosition = Transform.Position;
        sittingLockedRotation = Transform.Rotation;
        sittingLockedLocalTransforms.Clear();
        sittingLockedLocalPositions.Clear();
        if (CurrentAnimator is { } a)
        {
            for (var t = a.Transform; t is not null && t != Transform; t = t.Parent) Pin(t);
            foreach (var child in a.Transform.Children) Pin(child);
        }
        lockSittingPosition = true;
        lockSittingModelLocalPosition = sittingLockedLocalTransforms.Count > 0;
    }

    private void Pin(Transform t)
    {
        if (t == Transform || sittingLockedLocalTransforms.Contains(t)) return;
        sittingLockedLocalTransforms.Add(t);
        sittingLockedLocalPositions.Add(t.LocalPosition);
    }

    /// <summary>After every other update of the frame: the seated pet and its model stay exactly where they were put.</summary>
    private void ApplySittingLock()
    {
        if (!lockSittingPosition) return;
        Transform.SetPositionAndRotation(sittingLockedPosition, sittingLockedRotation);
        if (lockSittingModelLocalPosition) RestorePinnedTransforms();
    }

    private void RestorePinnedTransforms()
    {
        for (var i = 0; i < sittingLockedLocalTransforms.Count; i++)
            if (IsAlive(sittingLockedLocalTransforms[i])) sittingLockedLocalTransforms[i].LocalPosition = sittingLockedLocalPositions[i];
    }

    private void ClearSittingLocks()
    {
        lockSittingPosition = false;
        lockSittingModelLocalPosition = false;
        sittingLockedLocalTransforms.Clear();
        sittingLockedLocalPositions.Clear();
    }

    private IEnumerator PlayFurnitureSitEnter()
    {
        StopSittingLoopAnimation();
        if (CurrentAnimator is not { } a || furnitureSitEnterClip is not { Length: > 0f } clip) yield break;
        a.Speed = 1f;
        SetIsMove(IdleState);
        var graph = new AnimationGraphPlayer("PlayerFurnitureSitEnter", a, clip) { Speed = 1f };
        sittingThinkGraph = graph;
        graph.Play();
        var hold = clip.Length + MathF.Max(furnitureSitEnterHoldDelay, 0f);
        var elapsed = 0f;
        while (sittingOnFurniture && graph.IsValid && elapsed < hold)
        {
            yield return null;
            elapsed += World.Time.DeltaTime;
        }
        if (sittingOnFurniture)
        {
            graph.SetTime(clip.Length);
            graph.Speed = 0f;
            graph.Evaluate();
        }
        else
        {
            graph.Destroy();
        }
    }

    private void StartFurnitureSitTailLoop()
    {
        StopSittingLoopAnimation();
        if (CurrentAnimator is not { } a || furnitureSitEnterClip is not { } clip)
        {
            SetIsMove(IdleState);
            return;
        }
        a.Speed = 1f;
        SetIsMove(IdleState);
        var loop = SittingLoop.FromFrames(clip.Length, clip.FrameRate, furnitureSitLoopStartFrame, furnitureSitLoopEndFrame);
        var graph = new AnimationGraphPlayer("PlayerFurnitureSitTailLoop", a, clip);
        var (time, speed) = loop.Begin();
        graph.SetTime(time);
        graph.Speed = speed;
        graph.Play();
        sittingThinkGraph = graph;
        activeSittingLoop = loop;
    }

    private void AdvanceSittingLoop()
    {
        if (activeSittingLoop is not { } loop || sittingThinkGraph is not { IsValid: true } graph) return;
        if (loop.Advance(graph.Time) is not { } turn) return;
        graph.SetTime(turn.Time);
        graph.Speed = turn.Speed;
    }

    private void StopSittingLoopAnimation()
    {
        activeSittingLoop = null;
        if (sittingThinkGraph is null) return;
        sittingThinkGraph.Destroy();
        sittingThinkGraph = null;
        if (CurrentAnimator is { } a) a.Speed = 1f;
    }
}
