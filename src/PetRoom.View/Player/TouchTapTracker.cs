using System.Numerics;

namespace PetRoom.View;

/// <summary>
/// One finger's way from touch-down to lift: it is a tap unless it started over the interface, wandered
/// <see cref="Threshold"/> px or more from where it began, or a second finger came down.
/// </summary>
public sealed class TouchTapTracker
{
    /// <summary>Pixels a touch may travel from its start and still be a tap.</summary>
    public const float Threshold = 8f;

    private Vector2 start;

    public bool Canceled { get; private set; }

    public void Began(Vector2 position, bool overUserInterface)
    {
        start = position;
        Canceled = overUserInterface;
    }

    /// <summary>The touch moved or rests at <paramref name="position"/>.</summary>
    public void Held(Vector2 position)
    {
        if (Vector2.Distance(position, start) >= Threshold) Canceled = true;
    }

    /// <summary>The touch lifted at <paramref name="position"/>: true when that is a tap.</summary>
    public bool Ended(Vector2 position)
    {
        var tap = !Canceled && Vector2.Distance(position, start) < Threshold;
        Canceled = false;
        return tap;
    }

    /// <summary>The system took the touch away.</summary>
    public void Cancelled() => Canceled = false;

    /// <summary>Two or more fingers are down: the current touch is no tap.</summary>
    public void MultiTouch() => Canceled = true;
}
