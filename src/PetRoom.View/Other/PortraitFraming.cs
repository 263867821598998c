using PetRoom.Engine;

namespace PetRoom.View;

/// <summary>
/// Keeps the room's width in view on a window narrower than tall. The user's zoom is a field of view for a
/// landscape window; on a portrait one the vertical view is widened until the horizontal view is what a square
/// window shows at that zoom, and never past the zoom limits.
/// </summary>
public static class PortraitFraming
{
    /// <summary>The vertical field of view to draw with, in degrees, for the user's <paramref name="fieldOfView"/> at <paramref name="aspect"/> (width over height).</summary>
    public static float VerticalFieldOfView(float fieldOfView, float aspect, float min, float max)
    {
        if (!(aspect > 0f) || aspect >= 1f) return fieldOfView;
        var tanHalf = MathF.Tan(fieldOfView * 0.5f * MathX.Deg2Rad) / aspect;
        var widened = 2f * MathF.Atan(tanHalf) * MathX.Rad2Deg;
        // Widening only: a user zoomed out past the limit (a scene value) keeps that view.
        return MathF.Max(fieldOfView, MathF.Min(widened, max < min ? min : max));
    }
}
