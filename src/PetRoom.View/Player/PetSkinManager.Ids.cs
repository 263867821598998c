namespace PetRoom.View;

// Skin ids: the host sends short names or canonical ids in any letter case; everything else is reported and
// stored in canonical form.
public sealed partial class PetSkinManager
{
    private static readonly Dictionary<string, (string Canonical, string? ResourceKey)> KnownIds = new(StringComparer.Ordinal)
    {
        ["default_b"] = (DefaultPetId, null),
        ["mainplayer"] = (DefaultPetId, null),
        ["dress_pajamas"] = ("dress_pajamas", "Pajamas"),
        ["pajamas"] = ("dress_pajamas", "Pajamas"),
        ["dress_pig"] = ("dress_pig", "Pig"),
        ["pig"] = ("dress_pig", "Pig"),
        ["dress_shark"] = ("dress_shark", "Shark"),
        ["shark"] = ("dress_shark", "Shark"),
        ["dress_dinosaur"] = ("dress_dinosaur", "Dinosaur"),
        ["dinosaur"] = ("dress_dinosaur", "Dinosaur"),
        ["dress_capybara"] = ("dress_capybara", "Capybara"),
        ["capybara"] = ("dress_capybara", "Capybara"),
        ["dress_tiger"] = ("dress_tiger", "Tiger"),
        ["tiger"] = ("dress_tiger", "Tiger"),
        ["dress_panda"] = ("dress_panda", "Panda"),
        ["panda"] = ("dress_panda", "Panda"),
    };

    /// <summary>The canonical skin id: known names map to their canonical id, any other id is only trimmed; blank gives "".</summary>
    public static string NormalizePetId(string? petId)
    {
        if (string.IsNullOrWhiteSpace(petId)) return string.Empty;
        var trimmed = petId.Trim();
        return KnownIds.TryGetValue(trimmed.ToLowerInvariant(), out var known) ? known.Canonical : trimmed;
    }

    /// <summary>The packaged skin's key under "Skins/" for a canonical id; null for the built-in model.</summary>
    public static string? ResolveResourceKey(string canonicalId)
        => KnownIds.TryGetValue(canonicalId.ToLowerInvariant(), out var known) ? known.ResourceKey : canonicalId;
}
