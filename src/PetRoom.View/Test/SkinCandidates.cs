namespace PetRoom.View;

/// <summary>The skins the harness picks from at random: the built-in model first, then each packaged skin once.</summary>
public static class SkinCandidates
{
    public static List<string> Build(IEnumerable<string> packagedSkins)
    {
        ArgumentNullException.ThrowIfNull(packagedSkins);
        var list = new List<string> { PetSkinManager.MainPlayerPetId };
        var seen = new HashSet<string>(StringComparer.Ordinal) { PetSkinManager.MainPlayerPetId };
        foreach (var name in packagedSkins)
            if (!string.IsNullOrEmpty(name) && seen.Add(name)) list.Add(name);
        return list;
    }

    /// <summary>
    /// A candidate other than the one worn (compared in canonical form), chosen by <paramref name="next"/> (an integer in
    /// [0, count)); the only candidate when there is one, none when there are none.
    /// </summary>
    public static string? Pick(IReadOnlyList<string> candidates, string? currentPetId, Func<int, int> next)
    {
        ArgumentNullException.ThrowIfNull(candidates);
        ArgumentNullException.ThrowIfNull(next);
        if (candidates.Count == 0) return null;
        if (candidates.Count == 1) return candidates[0];
        var current = PetSkinManager.NormalizePetId(currentPetId ?? PetSkinManager.DefaultPetId);
        var others = new List<string>(candidates.Count);
        foreach (var c in candidates)
            if (!string.Equals(PetSkinManager.NormalizePetId(c), current, StringComparison.Ordinal)) others.Add(c);
        // Every candidate is the worn skin under another name: any of them will do.
        if (others.Count == 0) others.AddRange(candidates);
        return others[next(others.Count)];
    }
}
