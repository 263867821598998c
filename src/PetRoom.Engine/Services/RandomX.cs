using System.Numerics;

namespace PetRoom.Engine;

/// <summary>Uniform random numbers for behaviour, one generator per thread so tests can seed their own.</summary>
public static class RandomX
{
    // 2^24 steps: every float of [0, 1] with equal spacing, both ends reachable.
    private const int Steps = 1 << 24;

    [ThreadStatic]
    private static Random? _random;

    private static Random Generator => _random ??= new Random();

    /// <summary>Restarts this thread's sequence; the same seed gives the same numbers.</summary>
    public static void Seed(int seed) => _random = new Random(seed);

    /// <summary>A float in [0, 1], both ends included.</summary>
    public static float Value => Generator.Next(Steps + 1) / (float)Steps;

    /// <summary>A float between the bounds, both included (in either order).</summary>
    public static float Range(float minInclusive, float maxInclusive) => minInclusive + ((maxInclusive - minInclusive) * Value);

    /// <summary>An integer in [min, max); <paramref name="minInclusive"/> when the range is empty.</summary>
    public static int Range(int minInclusive, int maxExclusive)
        => maxExclusive <= minInclusive ? minInclusive : Generator.Next(minInclusive, maxExclusive);

    /// <summary>A point inside the unit circle, uniform by area.</summary>
    public static Vector2 InsideUnitCircle
    {
        get
        {
            var angle = Generator.NextSingle() * MathF.Tau;
            var radius = MathF.Sqrt(Value);
            return new Vector2(MathF.Cos(angle) * radius, MathF.Sin(angle) * radius);
        }
    }

    /// <summary>A point on the unit sphere, uniform by area.</summary>
    public static Vector3 OnUnitSphere
    {
        get
        {
            var z = (Generator.NextSingle() * 2f) - 1f;
            var angle = Generator.NextSingle() * MathF.Tau;
            var r = MathF.Sqrt(MathF.Max(0f, 1f - (z * z)));
            return new Vector3(r * MathF.Cos(angle), r * MathF.Sin(angle), z);
        }
    }
}
