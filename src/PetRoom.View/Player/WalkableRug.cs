using System.Numerics;
using PetRoom.Engine;

namespace PetRoom.View;

/// <summary>
/// Walkable rugs: thin furniture on the floor that the pet stands on. Recognised by keywords anywhere in a
/// name (ignoring case); a position lies on a rug when it, or one of four probe points around it, falls
/// inside the rug's bounds seen from above, widened a little.
/// </summary>
public static class WalkableRug
{
    public static readonly string[] WalkableRugFurnitureTypes = ["rug", "carpet", "ditan", "地毯"];

    /// <summary>Probe spacing = this × agent radius (at least <see cref="MinProbeRadius"/>).</summary>
    public const float WalkableSurfaceProbeRadiusScale = 0.5f;

    public const float MinProbeRadius = 0.08f;

    private const float EdgeMarginScale = 0.15f;
    private const float MinEdgeMargin = 0.02f;

    public static bool IsRugText(string? value)
    {
        if (string.IsNullOrEmpty(value)) return false;
        foreach (var keyword in WalkableRugFurnitureTypes)
            if (value.Contains(keyword, StringComparison.OrdinalIgnoreCase)) return true;
        return false;
    }

    /// <summary>Any of the piece's names says rug.</summary>
    public static bool IsRug(string? typeName, string? categoryCode, string? categoryName, string? prefabPath, string? objectName)
        => IsRugText(typeName) || IsRugText(categoryCode) || IsRugText(categoryName) || IsRugText(prefabPath) || IsRugText(objectName);

    /// <summary><paramref name="point"/> lies over <paramref name="bounds"/> in x and z, the bounds widened by max(0.15 × radius, 0.02).</summary>
    public static bool IsOverFlat(Bounds bounds, Vector3 point, float agentRadius)
    {
        var margin = MathF.Max(EdgeMarginScale * agentRadius, MinEdgeMargin);
        var min = bounds.Min;
        var max = bounds.Max;
        return point.X >= min.X - margin && point.X <= max.X + margin && point.Z >= min.Z - margin && point.Z <= max.Z + margin;
    }

    /// <summary>The position or one of the points a probe radius away along ±x and ±z lies over the bounds.</summary>
    public static bool ProbeLiesOn(Bounds bounds, Vector3 position, float agentRadius)
    {
        var r = MathF.Max(WalkableSurfaceProbeRadiusScale * agentRadius, MinProbeRadius);
        return IsOverFlat(bounds, position, agentRadius)
            || IsOverFlat(bounds, position + new Vector3(r, 0f, 0f), agentRadius)
            || IsOverFlat(bounds, position - new Vector3(r, 0f, 0f), agentRadius)
            || IsOverFlat(bounds, position + new Vector3(0f, 0f, r), agentRadius)
            || IsOverFlat(bounds, position - new Vector3(0f, 0f, r), agentRadius);
    }
}
