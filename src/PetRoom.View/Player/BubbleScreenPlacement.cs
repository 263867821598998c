using System.Numerics;

namespace PetRoom.View;

/// <summary>Where an overlay speech bubble may sit on screen: shown while its anchor is near the view, kept whole inside the screen.</summary>
public static class BubbleScreenPlacement
{
    /// <summary>In front of the camera, with viewport x and y within −<paramref name="padding"/> .. 1 + <paramref name="padding"/>.</summary>
    public static bool IsAnchorInView(Vector3 viewport, float padding)
        => viewport.Z > 0f
            && viewport.X >= -padding && viewport.X <= 1f + padding
            && viewport.Y >= -padding && viewport.Y <= 1f + padding;

    /// <summary>
    /// <paramref name="point"/> moved so that a panel of <paramref name="size"/> pixels around <paramref name="pivot"/>
    /// stays <paramref name="padding"/> inside a screen of <paramref name="screen"/> pixels; a panel larger than the
    /// screen only keeps its pivot off the edges.
    /// </summary>
    public static Vector2 ClampToScreen(Vector2 point, Vector2 size, Vector2 pivot, Vector2 screen, float padding)
        => new(ClampAxis(point.X, size.X, pivot.X, screen.X, padding), ClampAxis(point.Y, size.Y, pivot.Y, screen.Y, padding));

    private static float ClampAxis(float value, float size, float pivot, float screenSize, float padding)
    {
        var min = padding + (size * pivot);
        var max = screenSize - (size * (1f - pivot)) - padding;
        if (max < min)
        {
            min = padding;
            max = MathF.Max(padding, screenSize - padding);
        }
        return Math.Clamp(value, min, max);
    }
}
