using System.Numerics;

namespace PetRoom.View;

/// <summary>
/// Keeps a floor piece inside the floor minus its margins. By footprint (during drags and drops) or by the
/// piece's drawn bounds (after a turn, where the bounds need not be centred on the pivot).
/// </summary>
public static class FloorClamp
{
    /// <summary>The allowed range of the pivot on one axis; collapsed to the floor's midpoint when the piece does not fit.</summary>
    public static (float Low, float High, bool Fits) Range(float floorMin, float floorMax, float lowMargin, float highMargin, float halfSize)
    {
        var low = floorMin + lowMargin + halfSize;
        var high = floorMax - highMargin - halfSize;
        if (low <= high) return (low, high, true);
        var mid = (floorMin + floorMax) * 0.5f;
        return (mid, mid, false);
    }

    /// <summary><paramref name="position"/> with x and z clamped so a footprint of <paramref name="width"/> × <paramref name="depth"/> stays inside; y unchanged.</summary>
    public static Vector3 ByFootprint(Vector3 position, float width, float depth, FloorRect floor, FloorMargins margins, out bool fitsX, out bool fitsZ)
    {
        var (xLow, xHigh, fx) = Range(floor.MinX, floor.MaxX, margins.XMin, margins.XMax, width * 0.5f);
        var (zLow, zHigh, fz) = Range(floor.MinZ, floor.MaxZ, margins.Z, margins.Z, depth * 0.5f);
        fitsX = fx;
        fitsZ = fz;
        return new Vector3(Math.Clamp(position.X, xLow, xHigh), position.Y, Math.Clamp(position.Z, zLow, zHigh));
    }

    /// <summary>
    /// <paramref name="position"/> moved so that drawn bounds spanning [<paramref name="left"/>, <paramref name="right"/>] in x and
    /// [<paramref name="back"/>, <paramref name="front"/>] in z (already at the position) stay inside. Each edge is corrected on
    /// its own, so a piece too large gets both corrections.
    /// </summary>
    public static Vector3 ByBounds(Vector3 position, float left, float right, float back, float front, FloorRect floor, FloorMargins margins)
    {
        var x = position.X;
        var minX = floor.MinX + margins.XMin;
        var maxX = floor.MaxX - margins.XMax;
        if (left < minX) x += minX - left;
        if (right > maxX) x += maxX - right;
        var z = position.Z;
        var minZ = floor.MinZ + margins.Z;
        var maxZ = floor.MaxZ - margins.Z;
        if (back < minZ) z += minZ - back;
        if (front > maxZ) z += maxZ - front;
        return new Vector3(x, position.Y, z);
    }
}
