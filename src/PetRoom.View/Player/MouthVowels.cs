namespace PetRoom.View;

/// <summary>The vowels the mouth has texture sequences for: "A", "I", "U", "E" and "O", reported in any case.</summary>
public static class MouthVowels
{
    /// <summary>The reported phoneme as the mouth compares it: upper case, empty for none.</summary>
    public static string Normalize(string? phoneme) => (phoneme ?? string.Empty).ToUpperInvariant();

    /// <summary>The sequence of a vowel among the five given; null for any other text.</summary>
    public static T? Select<T>(string? vowel, T? a, T? i, T? u, T? e, T? o) where T : class => vowel switch
    {
        "A" => a,
        "I" => i,
        "U" => u,
        "E" => e,
        "O" => o,
        _ => null,
    };
}
