using System.Numerics;
using PetRoom.Engine;

namespace PetRoom.View;

/// <summary>Horizontal geometry of the floor: keeping footprints inside areas, distances and areas on x and z, boxes between spaces.</summary>
public static class FloorGeometry
{
    /// <summary>Keeps a footprint of <paramref name="size"/> at <paramref name="position"/> inside <paramref name="area"/> on x and z.</summary>
    public static Vector3 ClampInside(Vector3 position, Vector3 size, Bounds area)
    {
        Vector3 min = area.Min, max = area.Max;
        position.X = ClampLowerFirst(position.X, min.X + (size.X * 0.5f), max.X - (size.X * 0.5f));
        position.Z = ClampLowerFirst(position.Z, min.Z + (size.Z * 0.5f), max.Z - (size.Z * 0.5f));
        return position;
    }

    /// <summary>Clamps inside every area in turn, so with several the last one has the final say.</summary>
    public static Vector3 ClampInsideEach(Vector3 position, Vector3 size, IReadOnlyList<Bounds> areas)
    {
        ArgumentNullException.ThrowIfNull(areas);
        for (var i = 0; i < areas.Count; i++) position = ClampInside(position, size, areas[i]);
        return position;
    }

    /// <summary>Unchanged without a floor, else kept inside it.</summary>
    public static Vector3 ClampToFloor(Vector3 position, Vector3 size, bool hasFloor, Bounds floor)
        => hasFloor ? ClampInside(position, size, floor) : position;

    // Lower limit first: a footprint wider than the area ends at the lower limit only when it starts below it.
    public static float ClampLowerFirst(float value, float lower, float upper)
        => value < lower ? lower : value > upper ? upper : value;

    /// <summary>Whether <paramref name="box"/> reaches nowhere beyond <paramref name="area"/> on x or z (touching is inside).</summary>
    public static bool IsInsideOnXZ(Bounds box, Bounds area)
    {
        Vector3 min = box.Min, max = box.Max, areaMin = area.Min, areaMax = area.Max;
        return min.X >= areaMin.X && max.X <= areaMax.X && min.Z >= areaMin.Z && max.Z <= areaMax.Z;
    }

    public static float HorizontalArea(Bounds b) => b.Size.X * b.Size.Z;

    public static float HorizontalDistance(Vector3 a, Vector3 b) => Vector2.Distance(new Vector2(a.X, a.Z), new Vector2(b.X, b.Z));

    /// <summary>The smallest box in a local space holding the eight corners of a world box, each mapped by <paramref name="worldToLocal"/>.</summary>
    public static Bounds WorldToLocal(Bounds worldBounds, Func<Vector3, Vector3> worldToLocal)
    {
        ArgumentNullException.ThrowIfNull(worldToLocal);
        var min = worldBounds.Min;
        var max = worldBounds.Max;
        var lo = new Vector3(float.PositiveInfinity);
        var hi = new Vector3(float.NegativeInfinity);
        for (var i = 0; i < 8; i++)
        {
            var corner = new Vector3((i & 1) == 0 ? min.X : max.X, (i & 2) == 0 ? min.Y : max.Y, (i & 4) == 0 ? min.Z : max.Z);
            var local = worldToLocal(corner);
            lo = Vector3.Min(lo, local);
            hi = Vector3.Max(hi, local);
        }
        return Bounds.FromMinMax(lo, hi);
    }
}
