namespace PetRoom.Engine;

/// <summary>A mask over layers 0..31; names resolve in the current world (<see cref="World.Layers"/>).</summary>
public struct LayerMask : IEquatable<LayerMask>
{
    public const int Everything = ~0;

    public int value;

    public LayerMask(int value)
    {
        this.value = value;
    }

    public static implicit operator int(LayerMask mask) => mask.value;

    public static implicit operator LayerMask(int value) => new(value);

    /// <summary>Index of a layer named in the current world, or -1.</summary>
    public static int NameToLayer(string name) => World.Current?.Layers.NameToLayer(name) ?? LayerNames.BuiltInLayer(name);

    public static string LayerToName(int layer) => World.Current?.Layers.LayerToName(layer) ?? LayerNames.BuiltInName(layer);

    /// <summary>The mask of the named layers of the current world; unknown names add nothing.</summary>
    public static int GetMask(params string[] layerNames)
    {
        var mask = 0;
        foreach (var n in layerNames)
        {
            var i = NameToLayer(n);
            if (i >= 0) mask |= 1 << i;
        }
        return mask;
    }

    public readonly bool Contains(int layer) => (value & (1 << layer)) != 0;

    public readonly bool Equals(LayerMask other) => value == other.value;

    public override readonly bool Equals(object? obj) => obj is LayerMask m && Equals(m);

    public override readonly int GetHashCode() => value;

    public static bool operator ==(LayerMask a, LayerMask b) => a.value == b.value;

    public static bool operator !=(LayerMask a, LayerMask b) => a.value != b.value;
}
