/*
 * Turns a left mouse press or single-finger tap into one ray through the scene and offers its hits
 * in a fixed priority: the pet itself, then a seat, then the floor. Accepted pet and seat taps go
 * through AcceptClick, which switches playerMove off until the end of the frame; floor taps leave
 * it on. Presses and touches also pass through RecordUserInput, which ends an automatic walk and
 * pushes the automatic timers back.
 */
using System.Collections;
using System.Numerics;
using PetRoom.Engine;

namespace PetRoom.View;

// Pointer input: mouse presses and single-finger taps on the pet, on seats and on the floor.
public sealed partial class PlayerAnimation
{
    private void HandlePointerInput()
    {
        var input = World.Input;
        if (input.TouchCount == 0)
        {
            // A held button counts as input on each frame and keeps postponing automatic
            // behaviour, but only the frame of the press is handled as a click.
            if (input.GetMouseButton(MouseButton.Left)) RecordUserInput();
            if (input.GetMouseButtonDown(MouseButton.Left))
            {
                var p = input.MousePosition;
                TryHandlePointerClick(new Vector2(p.X, p.Y), EventSystem.MousePointerId);
            }
            return;
        }
        RecordUserInput();
        if (input.TouchCount > 1)
        {
            touchTap.MultiTouch();
            return;
        }
        var touch = input.GetTouch(0);
        // The UI is asked only in the frame the finger goes down; in later phases the second
        // argument is false.
        if (touchTap.Follow(touch, touch.Phase == TouchPhase.Began && IsPointerOverUi(touch.FingerId)))
            TryHandlePointerClick(touch.Position, touch.FingerId);
    }

    /// <summary>Handles a tap at <paramref name="screenPosition"/>; true when the tap was used.</summary>
    internal bool TryHandlePointerClick(Vector2 screenPosition, int pointerId)
    {
        if (IsPointerOverUi(pointerId)) return false;
        if (!IsAlive(mainCamera)) mainCamera = Camera.MainOf(World);
        if (mainCamera is null) return false;
        var ray = mainCamera.ScreenPointToRay(screenPosition);
        var hits = World.Physics.RaycastAll(ray, float.PositiveInfinity, LayerMask.Everything, QueryTriggerInteraction.Collide);
        if (hits.Length == 0) return false;
        // The loops below take the first match, so the hits must run from nearest to farthest.
        Array.Sort(hits, static (a, b) => a.Distance.CompareTo(b.Distance));
        // Measured on the real-time clock that AcceptClick stamps; floor taps do not stamp it, so
        // they do not delay the next tap.
        if (ActionTiming.TooSoon(RealNow, lastLocalClickInputTime)) return false;

        foreach (var hit in hits)
        {
            if (hit.Transform is not { } t || !(t == Transform || t.IsChildOf(Transform))) continue;
            // A seated pet uses up the tap without playing anything and stays seated.
            if (sittingOnFurniture)
            {
                AcceptClick();
                return true;
            }
            DismountFurniture();
            CancelFurnitureInteraction();
            automaticWalkActive = false;
            // Movement is stopped first because a pet in motion is refused an action. If it is
            // still refused, the tap can fall through to a seat or the floor, with the seat
            // approach already cancelled.
            playerMove?.StopMove();
            if (!IsInMotion() && PlayAction(RandomX.Value < 0.5f ? HelloState : JumpState))
            {
                AcceptClick();
                return true;
            }
        }

        // The whole ray is searched for a seat before the floor is considered, so a seat behind a
        // nearer floor hit still wins.
        foreach (var hit in hits)
        {
            if (hit.Collider is not { } c || TryGetThinkFurniture(c.GameObject) is not { } seat) continue;
            AcceptClick();
            StartFurnitureInteraction(seat, fromClick: true, sitFromCurrentPosition: false, hit.Point);
            return true;
        }

        foreach (var hit in hits)
        {
            if (hit.Collider is not { } c || !c.CompareTag(RoomTags.Ground)) continue;
            // AcceptClick is left out here, so playerMove stays enabled and can still take the
            // same tap; this branch only frees the pet from its seat or approach.
            lastInteractionTime = Now;
            RecordUserInput();
            DismountFurniture();
            CancelFurnitureInteraction();
            return true;
        }
        return false;
    }

    private bool IsPointerOverUi(int pointerId) => EventSystem.CurrentOf(World)?.IsPointerOverGameObject(pointerId) ?? false;

    /// <summary>The tap is ours: note it, tell locomotion, and keep locomotion from also taking it this frame.</summary>
    private void AcceptClick()
    {
        lastLocalClickInputTime = RealNow;
        RecordUserInput();
        if (!IsAlive(playerMove)) return;
        playerMove!.NotifyLocalClickInputAccepted();
        // When playerMove is already off, the block flag stays unset, so the release does not
        // switch on something this click did not switch off.
        if (!playerMove.Enabled) return;
        playerMove.Enabled = false;
        playerMoveBlockedForClick = true;
        StartCoroutine(ReleaseClickBlockAtEndOfFrame());
    }

    private IEnumerator ReleaseClickBlockAtEndOfFrame()
    {
        yield return WaitForEndOfFrame.Instance;
        ReleaseClickBlock();
    }

    private void ReleaseClickBlock()
    {
        if (!playerMoveBlockedForClick) return;
        playerMoveBlockedForClick = false;
        // Sitting keeps playerMove off for its own reasons, so the end of the click block must not
        // turn it back on.
        if (IsAlive(playerMove) && !playerMoveDisabledForSitting) playerMove!.Enabled = true;
    }

    private void RecordUserInput()
    {
        lastInteractionTime = Now;
        lastUserInputTime = Now;
        hasUserInputSinceEnable = true;
        // Only an automatic walk is stopped, so the flag must be read before it is cleared below;
        // other movement goes on.
        if (automaticWalkActive && IsAlive(playerMove)) playerMove!.StopMove();
        automaticWalkActive = false;
        hasPendingIdleAction = false;
        // At Now 20 with a resume delay of 5, walks may start from 25 and idle actions from 25
        // plus a random delay.
        nextRandomWalkTime = Now + autoBehaviorResumeDelay;
        nextIdleActionTime = Now + autoBehaviorResumeDelay + RandomIdleDelay();
    }
}
