/*
 * Plays one-shot actions through a single coroutine slot: both entry points take the pet off
 * furniture, cancel any seat approach and automatic walk, stop the running task and start a new
 * ActionTask. That task turns the pet, brings the animator to idle, sets the requested state and
 * waits for it to begin and end before setting idle again. The animator waits are limited in game
 * time, so a state that never arrives cannot hold the task. Ordinary actions then reschedule the
 * idle behaviour, while greetings leave those timers alone.
 */
using System.Collections;
using System.Numerics;
using PetRoom.Engine;

namespace PetRoom.View;

// One-shot actions and the visit greeting: turn, play through the animator, hand back to idle.
public sealed partial class PlayerAnimation
{
    /// <summary>Plays action <paramref name="state"/>; refused without animator or while the pet is in motion.</summary>
    public bool PlayAction(int state)
    {
        // Tested before anything is changed, so a refused action leaves seat, walk and running
        // action as they were and the caller can try again.
        if (CurrentAnimator is null || IsInMotion()) return false;
        DismountFurniture();
        CancelFurnitureInteraction();
        automaticWalkActive = false;
        StopActionTask();
        actionCoroutine = StartCoroutine(ActionTask(state, greeting: false, Vector3.Zero));
        return true;
    }

    /// <summary>The visit greeting: turn toward <paramref name="faceWorldPosition"/> and wave, even while walking or as a guest.</summary>
    public void PlayGreeting(Vector3 faceWorldPosition)
    {
        if (CurrentAnimator is null) ResolveAnimator();
        if (CurrentAnimator is null) return;
        DismountFurniture();
        CancelFurnitureInteraction();
        automaticWalkActive = false;
        StopActionTask();
        actionCoroutine = StartCoroutine(ActionTask(HelloState, greeting: true, faceWorldPosition));
    }

    private void StopActionTask()
    {
        if (actionCoroutine is null) return;
        StopCoroutine(actionCoroutine);
        actionCoroutine = null;
    }

    private IEnumerator ActionTask(int state, bool greeting, Vector3 faceWorldPosition)
    {
        if (!greeting && !IsAlive(mainCamera)) mainCamera = Camera.MainOf(World);
        Vector3? lookAt = greeting ? faceWorldPosition : (IsAlive(mainCamera) ? mainCamera!.Transform.Position : null);
        if (lookAt is { } target)
        {
            // Only the horizontal direction counts, so the pet does not tilt; a target straight
            // above or below leaves nothing to normalise and the turn is skipped.
            var flat = (target - Transform.Position).Flat();
            if (flat.LengthSquared() > SeatFront.DegenerateSqr)
            {
                var from = Transform.Rotation;
                var to = QuaternionX.LookRotation(Vector3.Normalize(flat), VectorX.Up);
                var duration = greeting ? greetingTurnDuration : faceCameraBeforeActionDuration;
                var elapsed = 0f;
                while (ActionTiming.TurnFraction(elapsed, duration) < 1f)
                {
                    Transform.Rotation = QuaternionX.Slerp(from, to, ActionTiming.TurnFraction(elapsed, duration));
                    yield return null;
                    elapsed += World.Time.DeltaTime;
                }
                // The loop ends before a fraction of 1 is applied, so the exact end rotation is
                // set here.
                Transform.Rotation = to;
            }
        }

        if (CurrentAnimator is { } a) a.Speed = 1f;
        // Passing through idle keeps the entry wait below from mistaking the tail of an
        // interrupted action for the new one; after a timeout the sequence simply carries on.
        SetIsMove(IdleState);
        yield return BoundedWait(InIdleState, ActionTiming.IdleWaitLimit);
        SetIsMove(state);
        yield return BoundedWait(InActionState, ActionTiming.EnterWaitLimit);
        yield return BoundedWait(() => !InActionState(), ActionTiming.ActionWaitLimit);
        SetIsMove(IdleState);
        actionCoroutine = null;
        if (greeting) yield break;
        // A tapped action also uses up a pending idle action and restarts the idle delay; a task
        // stopped midway never gets here and leaves the timers unchanged.
        hasPendingIdleAction = false;
        nextIdleActionTime = Now + RandomIdleDelay();
        nextRandomWalkTime = ActionTiming.NextWalkAfterAction(nextRandomWalkTime, Now, RandomWalkInterval());
    }

    /// <summary>One frame at a time until <paramref name="condition"/> holds or <paramref name="limit"/> s of game time have passed.</summary>
    private IEnumerator BoundedWait(Func<bool> condition, float limit)
    {
        var elapsed = 0f;
        while (!ActionTiming.WaitOver(condition(), elapsed, limit))
        {
            yield return null;
            elapsed += World.Time.DeltaTime;
        }
    }
}
