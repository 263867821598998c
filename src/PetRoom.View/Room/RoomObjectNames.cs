namespace PetRoom.View;

/// <summary>Scene objects the room recognises by name alone: floors, and seats whose scene obstacles it reconfigures.</summary>
public static class RoomObjectNames
{
    private static readonly string[] FloorWords = ["diban", "floor", "ground", "plane", "地板", "地面"];
    private static readonly string[] SeatWords = ["sofa", "chair", "沙发", "椅"];

    /// <summary>The lower-cased name holds a floor word.</summary>
    public static bool IsFloorName(string? name) => ContainsAny(name, FloorWords);

    /// <summary>The lower-cased name holds a seat word.</summary>
    public static bool IsSeatName(string? name) => ContainsAny(name, SeatWords);

    private static bool ContainsAny(string? name, string[] words)
    {
        if (string.IsNullOrEmpty(name)) return false;
        var lower = name.ToLowerInvariant();
        foreach (var word in words)
            if (lower.Contains(word, StringComparison.Ordinal)) return true;
        return false;
    }
}
