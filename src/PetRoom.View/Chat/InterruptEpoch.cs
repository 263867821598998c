namespace PetRoom.View;

/// <summary>How far an interrupt or clear reaches, and the epoch the queue works in after it.</summary>
public static class InterruptEpoch
{
    /// <summary>Reaches every epoch.</summary>
    public const int All = int.MaxValue;

    /// <summary>The epoch named (when > 0), else the current one (when > 0), else all.</summary>
    public static int Through(int requested, int current) => requested > 0 ? requested : current > 0 ? current : All;

    /// <summary>An interrupt through the current epoch or later starts the play order afresh.</summary>
    public static bool RestartsPlayOrder(int through, int current) => through >= current;

    /// <summary>The current epoch after an interrupt: raised to a later epoch it names, never to "all".</summary>
    public static int CurrentAfter(int through, int current) => through >= current && through != All ? through : current;
}
