namespace PetRoom.View;

/// <summary>
/// A marker's fade: fully visible for its duration, then its alpha falls linearly to nothing over the same
/// duration, after which it is removed. Game time.
/// </summary>
public static class DecalFade
{
    /// <summary>Fraction of the fade done at <paramref name="now"/> (0 before it starts, 1 once over).</summary>
    public static float Progress(float now, float fadeStartTime, float fadeDuration)
    {
        if (!(fadeDuration > 0f)) return now >= fadeStartTime ? 1f : 0f;
        return Math.Clamp((now - fadeStartTime) / fadeDuration, 0f, 1f);
    }

    /// <summary>The alpha factor for a fade progress.</summary>
    public static float AlphaFactor(float progress) => 1f - progress;
}
