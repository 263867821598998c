using System.Numerics;

namespace PetRoom.View;

/// <summary>
/// A delay drawn from a (min, max) setting: the pair may come in either order and never goes below zero, so a
/// mistyped setting still gives a usable delay.
/// </summary>
public static class RandomInterval
{
    /// <summary>The lower and upper bound of <paramref name="range"/>.</summary>
    public static (float Lower, float Upper) Bounds(Vector2 range)
    {
        var lower = MathF.Max(MathF.Min(range.X, range.Y), 0f);
        var upper = MathF.Max(MathF.Max(range.X, range.Y), lower);
        return (lower, upper);
    }

    /// <summary>The value at <paramref name="unit"/> (uniform in 0..1) between the bounds of <paramref name="range"/>.</summary>
    public static float Draw(Vector2 range, float unit)
    {
        var (lower, upper) = Bounds(range);
        return lower + ((upper - lower) * Math.Clamp(unit, 0f, 1f));
    }
}
