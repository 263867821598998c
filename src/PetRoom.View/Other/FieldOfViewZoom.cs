using PetRoom.Engine;

namespace PetRoom.View;

/// <summary>Zoom as a change of the vertical field of view, by wheel or by pinch, always inside its limits.</summary>
public static class FieldOfViewZoom
{
    /// <summary>A positive wheel value widens the view.</summary>
    public static float Wheel(float current, float wheel, float speed, float min, float max)
        => Clamp(Clamp(current + (wheel * speed), min, max), min, max);

    /// <summary>
    /// Spreading two fingers narrows the view: the change of their distance since the last frame (each position less
    /// its movement this frame), times <paramref name="speed"/>, is taken off.
    /// </summary>
    public static float Pinch(float current, Touch first, Touch second, float speed, float min, float max)
    {
        var now = (first.Position - second.Position).Length();
        var before = (first.Position - first.DeltaPosition - (second.Position - second.DeltaPosition)).Length();
        return Clamp(current - ((now - before) * speed), min, max);
    }

    // Limits from a scene may come in the wrong order; the lower one then wins, as a plain clamp would fail.
    private static float Clamp(float value, float min, float max) => MathF.Max(min, MathF.Min(value, max));
}
