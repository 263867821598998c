using System.Numerics;
using PetRoom.Engine;

namespace PetRoom.View;

/// <summary>
/// One finger's horizontal orbit: nothing until the finger has gone <see cref="Threshold"/> pixels from where it
/// began, then each frame's whole horizontal movement (the travel before that is not applied). A finger over the
/// interface does nothing, and one that came down on it never orbits, even once it has slid off.
/// </summary>
public sealed class TouchOrbitGesture
{
    public float Threshold { get; set; } = 8f;

    public Vector2 StartPosition { get; private set; }

    public bool IsRotating { get; private set; }

    // The finger that came down on the interface, ignored until it lifts.
    private int? _blockedFinger;

    /// <summary>Forgets the gesture (another finger count, a blocked frame).</summary>
    public void Clear() => IsRotating = false;

    /// <summary>Horizontal pixels to orbit by for this frame's touch; zero while below the threshold or on the interface.</summary>
    public float Feed(Touch touch, bool overInterface = false)
    {
        if (touch.Phase == TouchPhase.Began)
        {
            _blockedFinger = overInterface ? touch.FingerId : null;
            if (overInterface) return 0f;
        }
        if (overInterface || touch.FingerId == _blockedFinger) return 0f;
        switch (touch.Phase)
        {
            case TouchPhase.Began:
                StartPosition = touch.Position;
                IsRotating = false;
                return 0f;
            case TouchPhase.Moved:
                if (!IsRotating)
                {
                    if (Vector2.Distance(touch.Position, StartPosition) < Threshold) return 0f;
                    IsRotating = true;
                    return 0f;
                }
                return touch.DeltaPosition.X;
            default:
                return 0f;
        }
    }
}
