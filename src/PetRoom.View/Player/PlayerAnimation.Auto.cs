/*
 * Drives the pet's unattended behaviour from timestamps compared with Now. The entrance hello runs
 * first and opens the gate; after that, idle actions and random walks start once the last user
 * input is old enough. A due idle action is stored as pending, which holds back new walks until it
 * has played. Walks go to a random reachable point away from guest pets.
 */
using System.Collections;
using System.Numerics;
using PetRoom.Engine;

namespace PetRoom.View;

// What the pet does when left alone: the entrance hello, idle actions and random walks.
public sealed partial class PlayerAnimation
{
    private const float RandomWalkSampleDistance = 1.0f;

    private bool AutoBehaviourAllowed
        => entranceHelloCompleted && ActionTiming.AutoBehaviourDue(Now, lastUserInputTime, autoBehaviorResumeDelay);

    private void UpdateIdleActions()
    {
        if (!AutoBehaviourAllowed || sittingOnFurniture || IsPlayingAction) return;
        if (!hasPendingIdleAction && Now >= nextIdleActionTime)
        {
            // Drawn once and kept, so retries while the pet is moving do not change the choice.
            pendingIdleActionState = RandomX.Value < 0.5f ? HelloState : FallDownState;
            hasPendingIdleAction = true;
        }
        // Cleared only when PlayAction accepts; a refused action stays pending for a later update.
        if (hasPendingIdleAction && !IsInMotion() && PlayAction(pendingIdleActionState)) hasPendingIdleAction = false;
    }

    private void UpdateAutomaticWalk()
    {
        if (!IsAlive(playerMove) || sittingOnFurniture || IsPlayingAction || !AutoBehaviourAllowed || hasPendingIdleAction) return;
        if (automaticWalkActive)
        {
            // The end of a walk is noticed by the motion having stopped, and the next interval
            // then counts from arrival, not departure.
            if (IsInMotion()) return;
            automaticWalkActive = false;
            nextRandomWalkTime = Now + RandomWalkInterval();
        }
        if (Now < nextRandomWalkTime || IsInMotion()) return;
        automaticWalkActive = TryStartRandomWalk();
        // Set even when no destination was found, so a failed search waits out an interval instead
        // of repeating every frame.
        nextRandomWalkTime = Now + RandomWalkInterval();
    }

    private bool TryStartRandomWalk()
    {
        var guests = new List<Vector3>();
        foreach (var guest in RoomEntry.FindAllGuestPlayers(World)) guests.Add(guest.Transform.Position);
        var keepClear = ActionTiming.GuestKeepClear(IsAlive(agent) ? agent!.Radius : null);
        var origin = Transform.Position;
        var path = new NavMeshPath();
        for (var i = 0; i < randomWalkSampleAttempts; i++)
        {
            // A disc point of (0.5, -0.2) with a radius of 3 gives an offset of 1.5 in X and -0.6
            // in Z.
            var disc = RandomX.InsideUnitCircle * randomWalkRadius;
            var candidate = origin + new Vector3(disc.X, 0f, disc.Y);
            if (!World.Navigation.SamplePosition(candidate, out var hit, RandomWalkSampleDistance, NavMesh.AllAreas)) continue;
            if (!ActionTiming.ClearOfGuests(hit.Position, guests, keepClear)) continue;
            // A partial path would end short of the point, so only a complete one is accepted.
            if (!World.Navigation.CalculatePath(origin, hit.Position, NavMesh.AllAreas, path) || path.Status != NavMeshPathStatus.PathComplete) continue;
            playerMove!.MoveToWorldPosition(hit.Position);
            return true;
        }
        return false;
    }

    private IEnumerator EntranceHello()
    {
        yield return new WaitForSeconds(entranceHelloDelay);
        if (CanRunLocalActions() && !sittingOnFurniture && !IsInMotion() && PlayAction(HelloState))
        {
            while (actionCoroutine is { IsDone: false }) yield return null;
        }
        // Runs whether or not the hello was played, because automatic behaviour stays blocked
        // until the flag is set.
        CompleteEntranceHello();
        entranceCoroutine = null;
    }

    private void CompleteEntranceHello()
    {
        if (entranceHelloCompleted) return;
        entranceHelloCompleted = true;
        if (hasUserInputSinceEnable && !ActionTiming.AutoBehaviourDue(Now, lastUserInputTime, autoBehaviorResumeDelay))
        {
            nextRandomWalkTime = Now + autoBehaviorResumeDelay;
            nextIdleActionTime = Now + autoBehaviorResumeDelay + RandomIdleDelay();
            return;
        }
        // Without any input so far, the last input is backdated by the whole delay so that the
        // delay counts as served: at Now 10 with a delay of 5 it becomes 5.
        if (!hasUserInputSinceEnable) lastUserInputTime = Now - autoBehaviorResumeDelay;
        nextRandomWalkTime = Now + RandomWalkInterval();
        nextIdleActionTime = Now + RandomIdleDelay();
    }
}
