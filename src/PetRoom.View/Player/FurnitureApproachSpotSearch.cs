using System.Numerics;
using PetRoom.Engine;

namespace PetRoom.View;

/// <summary>
/// Where the pet should stand before sitting on a seat: rings of candidates in front of the seat (and, at a
/// penalty, to its sides), each moved onto the floor, kept in front of the seat and clear of it, and scored by
/// path length, clearance, side penalty and closeness to the tapped point. The cheapest reachable one wins.
/// </summary>
public static class FurnitureApproachSpotSearch
{
    public const int RingCount = 4;
    public const float RingSpacing = 0.35f;
    public const int LateralSteps = 7;
    public const float LateralSpan = 0.8f;
    public const float FloorSampleRadius = 1.1f;
    public const float MinClearance = 0.25f;
    public const float ClearanceWeight = 1.5f;
    public const float SidePenalty = 1.25f;
    public const float PreferredPointWeight = 2f;

    /// <summary>
    /// The best approach spot around <paramref name="bounds"/> for a seat facing <paramref name="seatFacing"/>,
    /// the first ring <paramref name="approachDistance"/> m beyond the bounds' half-depth.
    /// </summary>
    public static bool TryFind(Bounds bounds, Vector3 seatFacing, float approachDistance, Vector3? preferredPoint,
        IApproachTerrain terrain, out Vector3 spot)
    {
        ArgumentNullException.ThrowIfNull(terrain);
        var facing = SeatFront.FlatFacing(seatFacing, VectorX.Forward);
        var best = float.PositiveInfinity;
        spot = default;
        Search(bounds, facing, facing, 0f, approachDistance, preferredPoint, terrain, ref best, ref spot);
        var side = Vector3.Cross(VectorX.Up, facing);
        if (side.LengthSquared() >= SeatFront.DegenerateSqr)
        {
            side = Vector3.Normalize(side);
            Search(bounds, facing, side, SidePenalty, approachDistance, preferredPoint, terrain, ref best, ref spot);
            Search(bounds, facing, -side, SidePenalty, approachDistance, preferredPoint, terrain, ref best, ref spot);
        }
        return !float.IsPositiveInfinity(best);
    }

    /// <summary>The candidate of ring <paramref name="ring"/>, lateral step <paramref name="step"/> along direction <paramref name="d"/>.</summary>
    public static Vector3 Candidate(Bounds bounds, Vector3 d, float approachDistance, int ring, int step)
    {
        var e = bounds.Extents;
        var a = Vector3.Normalize(Vector3.Cross(VectorX.Up, d));
        var depth = (MathF.Abs(d.X) * e.X) + (MathF.Abs(d.Z) * e.Z);
        var sideExtent = (MathF.Abs(a.X) * e.X) + (MathF.Abs(a.Z) * e.Z);
        var distance = depth + approachDistance + (RingSpacing * ring);
        var offset = (-LateralSpan * sideExtent) + (2f * LateralSpan * sideExtent * (step / (float)(LateralSteps - 1)));
        return bounds.Center + (d * distance) + (a * offset);
    }

    private static void Search(Bounds bounds, Vector3 facing, Vector3 d, float penalty, float approachDistance,
        Vector3? preferredPoint, IApproachTerrain terrain, ref float best, ref Vector3 spot)
    {
        for (var ring = 0; ring < RingCount; ring++)
        {
            for (var step = 0; step < LateralSteps; step++)
            {
                var candidate = Candidate(bounds, d, approachDistance, ring, step);
                if (!SeatFront.IsInFront(bounds.Center, facing, candidate)) continue;
                if (!terrain.TrySample(candidate, FloorSampleRadius, out var onFloor)) continue;
                if (!SeatFront.IsInFront(bounds.Center, facing, onFloor)) continue;
                var clearance = Vector3.Distance(onFloor, bounds.ClosestPoint(onFloor));
                if (clearance < MinClearance) continue;
                if (!terrain.TryPathLength(onFloor, out var pathLength)) continue;
                var score = pathLength + (ClearanceWeight * clearance) + penalty;
                if (preferredPoint is { } preferred)
                    score += PreferredPointWeight * Vector3.Distance(onFloor.Flat(), preferred.Flat());
                if (score < best)
                {
                    best = score;
                    spot = onFloor;
                }
            }
        }
    }
}
