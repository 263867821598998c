namespace PetRoom.View;

/// <summary>The loudness of what the pet's voice actually outputs: the RMS of its latest samples, smoothed per frame.</summary>
public static class OutputLevel
{
    /// <summary>Share of the gap to the new level taken each frame.</summary>
    public const float Smoothing = 0.3f;

    /// <summary>Root mean square of <paramref name="samples"/>; 0 for none.</summary>
    public static float Rms(ReadOnlySpan<float> samples)
    {
        if (samples.IsEmpty) return 0f;
        double sum = 0;
        foreach (var s in samples) sum += s * s;
        return (float)Math.Sqrt(sum / samples.Length);
    }

    /// <summary>The smoothed level after one frame at <paramref name="rms"/>.</summary>
    public static float Smooth(float smoothed, float rms) => smoothed + ((rms - smoothed) * Smoothing);
}
