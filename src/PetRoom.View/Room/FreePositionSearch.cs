using System.Numerics;
using PetRoom.Engine;

namespace PetRoom.View;

/// <summary>
/// The nearest spot on the floor where a piece's footprint overlaps no blocker: the requested spot (kept on the
/// floor) first, then rings outward in eight directions, the step scaled to the piece's size.
/// </summary>
public static class FreePositionSearch
{
    /// <summary>Rings walked outward before giving up.</summary>
    public const int Rings = 18;

    private const float StepFactor = 0.08f;
    private const float MinStep = 0.1f;
    private const float Diagonal = 0.7071f;

    // Within a ring: forward, back, left, right, then the diagonals; this order breaks ties between equal rings.
    private static readonly Vector3[] Directions =
    [
        new(0, 0, 1), new(0, 0, -1), new(-1, 0, 0), new(1, 0, 0),
        new(-Diagonal, 0, Diagonal), new(Diagonal, 0, Diagonal), new(-Diagonal, 0, -Diagonal), new(Diagonal, 0, -Diagonal),
    ];

    /// <summary>
    /// Where a piece whose occupancy box is <paramref name="bounds"/> while it stands at <paramref name="current"/>
    /// may stand, starting from <paramref name="requested"/>. False, with the requested spot, when every candidate is blocked.
    /// </summary>
    public static bool TryFind(Bounds bounds, Vector3 current, Vector3 requested, IReadOnlyList<Bounds> blockers,
        bool hasFloor, Bounds floor, out Vector3 resolved)
    {
        ArgumentNullException.ThrowIfNull(blockers);
        return TryFind(bounds, current, requested, new Blockers(null, blockers), hasFloor, floor, out resolved);
    }

    /// <summary>The same search against the footprints in <paramref name="grid"/> and the boxes of <paramref name="others"/>.</summary>
    public static bool TryFind(Bounds bounds, Vector3 current, Vector3 requested, FootprintGrid grid, IReadOnlyList<Bounds> others,
        bool hasFloor, Bounds floor, out Vector3 resolved)
    {
        ArgumentNullException.ThrowIfNull(grid);
        ArgumentNullException.ThrowIfNull(others);
        return TryFind(bounds, current, requested, new Blockers(grid, others), hasFloor, floor, out resolved);
    }

    private static bool TryFind(Bounds bounds, Vector3 current, Vector3 requested, Blockers blockers,
        bool hasFloor, Bounds floor, out Vector3 resolved)
    {
        var size = bounds.Size;
        var origin = FloorGeometry.ClampToFloor(requested, size, hasFloor, floor);
        if (!blockers.Any(bounds, origin - current))
        {
            resolved = origin;
            return true;
        }
        var step = MathF.Max(StepFactor * MathF.Max(size.X, size.Z), MinStep);
        for (var ring = 1; ring <= Rings; ring++)
        {
            foreach (var d in Directions)
            {
                var candidate = FloorGeometry.ClampToFloor(
                    new Vector3(origin.X + (d.X * step * ring), origin.Y, origin.Z + (d.Z * step * ring)), size, hasFloor, floor);
                if (blockers.Any(bounds, candidate - current)) continue;
                resolved = candidate;
                return true;
            }
        }
        resolved = requested;
        return false;
    }

    private readonly struct Blockers(FootprintGrid? grid, IReadOnlyList<Bounds> list)
    {
        public bool Any(Bounds bounds, Vector3 offset)
        {
            if (FootprintOverlap.AnyOccupancy(bounds, offset, list)) return true;
            if (grid is null) return false;
            bounds.Center += offset;
            return grid.AnyOccupancy(bounds);
        }
    }
}
