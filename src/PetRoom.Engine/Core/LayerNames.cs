namespace PetRoom.Engine;

/// <summary>
/// The names of a world's 32 layers. The engine names only its own few; a scene names the rest (its "layers" table),
/// so two worlds can name the same slot differently.
/// </summary>
public sealed class LayerNames
{
    private static readonly string?[] BuiltIn = BuildBuiltIn();

    private readonly string?[] _names = (string?[])BuiltIn.Clone();
    private readonly Lock _lock = new();

    /// <summary>Index of a named layer, or -1.</summary>
    public int NameToLayer(string name) => IndexIn(_names, name);

    public string LayerToName(int layer) => layer is >= 0 and < 32 ? _names[layer] ?? string.Empty : string.Empty;

    /// <summary>Names a layer slot; a later name for the same slot replaces the earlier one.</summary>
    public void Define(int layer, string name)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(layer);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(layer, 31);
        ArgumentException.ThrowIfNullOrEmpty(name);
        lock (_lock) _names[layer] = name;
    }

    public int GetMask(params string[] layerNames)
    {
        var mask = 0;
        foreach (var n in layerNames)
        {
            var i = NameToLayer(n);
            if (i >= 0) mask |= 1 << i;
        }
        return mask;
    }

    /// <summary>The engine's own names, for code running outside any world.</summary>
    internal static int BuiltInLayer(string name) => IndexIn(BuiltIn, name);

    internal static string BuiltInName(int layer) => layer is >= 0 and < 32 ? BuiltIn[layer] ?? string.Empty : string.Empty;

    private static int IndexIn(string?[] names, string name)
    {
        for (var i = 0; i < names.Length; i++)
            if (names[i] == name) return i;
        return -1;
    }

    private static string?[] BuildBuiltIn()
    {
        var names = new string?[32];
        names[0] = "Default";
        names[1] = "TransparentFX";
        names[2] = "Ignore Raycast";
        names[4] = "Water";
        names[5] = "UI";
        return names;
    }
}
