using System.Numerics;
using PetRoom.Engine;

namespace PetRoom.View;

/// <summary>
/// Turns one finger's touch into a tap: it must end less than <see cref="TouchTapMoveThreshold"/> pixels from
/// where it began, never have wandered that far, not have begun over the interface, and no second finger may
/// have joined.
/// </summary>
public sealed class TouchTap
{
    /// <summary>Pixels; a touch travelling this far is not a tap.</summary>
    public const float TouchTapMoveThreshold = 8f;

    private Vector2 touchMoveStartPosition;
    private bool touchMoveCanceled;

    public bool IsCanceled => touchMoveCanceled;

    public void Began(Vector2 position, bool overUi)
    {
        touchMoveStartPosition = position;
        if (overUi) touchMoveCanceled = true;
    }

    /// <summary>The finger moved or rests at <paramref name="position"/>.</summary>
    public void Held(Vector2 position)
    {
        if (Vector2.Distance(position, touchMoveStartPosition) >= TouchTapMoveThreshold) touchMoveCanceled = true;
    }

    /// <summary>The finger lifted at <paramref name="position"/>; true when that makes a tap. Clears the cancelled mark.</summary>
    public bool Ended(Vector2 position)
    {
        var tap = !touchMoveCanceled && Vector2.Distance(position, touchMoveStartPosition) < TouchTapMoveThreshold;
        touchMoveCanceled = false;
        return tap;
    }

    public void Canceled() => touchMoveCanceled = false;

    /// <summary>A second finger came down: the touch is a gesture, not a tap.</summary>
    public void MultiTouch() => touchMoveCanceled = true;

    /// <summary>
    /// One frame of the only finger down: true when it lifted as a tap (at its position). <paramref name="beganOverUi"/>
    /// is read only in the frame the touch began.
    /// </summary>
    public bool Follow(Touch touch, bool beganOverUi)
    {
        switch (touch.Phase)
        {
            case TouchPhase.Began:
                Began(touch.Position, beganOverUi);
                return false;
            case TouchPhase.Ended:
                return Ended(touch.Position);
            case TouchPhase.Canceled:
                Canceled();
                return false;
            default:
                Held(touch.Position);
                return false;
        }
    }
}
