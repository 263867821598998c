namespace PetRoom.View;

/// <summary>
/// Which furniture names mean "something to sit on", and which of those are chairs: a chair model's seat faces
/// its right, every other seat faces its forward. Names are matched by substring, case-insensitively.
/// </summary>
public static class SeatKeywords
{
    private static readonly string[] ThinkSeat = ["chair", "sofa", "yizi", "椅子", "沙发"];
    private static readonly string[] Chair = ["chair", "yizi", "椅子"];

    /// <summary>A chair or a sofa.</summary>
    public static bool IsThinkSeat(string? text) => Contains(text, ThinkSeat);

    /// <summary>A chair (seat facing along the model's right).</summary>
    public static bool IsChair(string? text) => Contains(text, Chair);

    /// <summary>Any of <paramref name="texts"/> is a chair or a sofa.</summary>
    public static bool AnyThinkSeat(params string?[] texts) => Array.Exists(texts, IsThinkSeat);

    /// <summary>Any of <paramref name="texts"/> is a chair.</summary>
    public static bool AnyChair(params string?[] texts) => Array.Exists(texts, IsChair);

    private static bool Contains(string? text, string[] keywords)
    {
        if (string.IsNullOrEmpty(text)) return false;
        var lower = text.ToLowerInvariant();
        foreach (var keyword in keywords)
            if (lower.Contains(keyword, StringComparison.Ordinal)) return true;
        return false;
    }
}
