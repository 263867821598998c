using System.Numerics;
using PetRoom.Engine;

namespace PetRoom.View;

/// <summary>
/// Picks one of several wall pieces whose padded screen areas contain a tap: the area whose centre is nearest
/// the tap, and at (about) equal distance the one nearer the camera.
/// </summary>
public sealed class ScreenAreaPick<T> where T : class
{
    private const float SameDistance = 0.0001f;

    private float _bestDistance = float.PositiveInfinity;
    private float _bestDepth = float.PositiveInfinity;

    public T? Best { get; private set; }

    public int Examined { get; private set; }

    /// <summary>The tap lies inside when xMin ≤ x &lt; xMin + width and yMin ≤ y &lt; yMin + height.</summary>
    public static bool Contains(Rect rect, Vector2 point)
        => point.X >= rect.x && point.X < rect.x + rect.width && point.Y >= rect.y && point.Y < rect.y + rect.height;

    public void Offer(T candidate, Rect rect, float centerDepth, Vector2 point)
    {
        Examined++;
        if (!Contains(rect, point)) return;
        var centre = new Vector2(rect.x + (rect.width * 0.5f), rect.y + (rect.height * 0.5f));
        var distance = Vector2.Distance(centre, point);
        var same = Math.Abs(distance - _bestDistance) <= SameDistance;
        if (Best is not null && (same ? centerDepth >= _bestDepth : distance > _bestDistance)) return;
        Best = candidate;
        _bestDistance = distance;
        _bestDepth = centerDepth;
    }
}
