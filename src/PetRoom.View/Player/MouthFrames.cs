namespace PetRoom.View;

/// <summary>Steps an open mouth through its vowel's texture frames at the frame rate, wrapping to the first.</summary>
public static class MouthFrames
{
    /// <summary>
    /// Adds the frame time to <paramref name="frameTimer"/>; once a period (1 / <paramref name="frameRate"/>) has
    /// passed it is taken off and <paramref name="currentFrame"/> moves on. True when the frame changed. A rate of 0
    /// or less, or an empty sequence, holds the frame.
    /// </summary>
    public static bool Advance(ref float frameTimer, ref int currentFrame, float deltaTime, float frameRate, int frameCount)
    {
        if (frameCount <= 0 || !(frameRate > 0f)) return false;
        frameTimer += deltaTime;
        var period = 1f / frameRate;
        if (frameTimer < period) return false;
        frameTimer -= period;
        currentFrame = (currentFrame + 1) % frameCount;
        return true;
    }
}
