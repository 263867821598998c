namespace PetRoom.View;

/// <summary>When a talking pet greets: at a change of vowel, once the time drawn for the next greeting has come.</summary>
public static class GreetingSchedule
{
    public static bool IsDue(bool enabled, bool speaking, float now, float nextTime) => enabled && speaking && now >= nextTime;

    /// <summary>The earliest time of the next greeting: <paramref name="draw"/> (uniform in [0, 1]) of the way from the shortest interval to the longest.</summary>
    public static float NextTime(float now, float minInterval, float maxInterval, float draw)
        => now + (minInterval + ((maxInterval - minInterval) * draw));
}
