using System.Numerics;
using PetRoom.Engine;

namespace PetRoom.View;

/// <summary>
/// The search for the nearest safe spot for a pet: rings around it first (closer rings win, and within a ring
/// the smaller angle from +x toward +z), then the centres of the navigation mesh's triangles, nearest first.
/// What "safe" means is the caller's: it passes the tests in.
/// </summary>
public static class PetSafeSpotSearch
{
    /// <summary>How far the rings reach.</summary>
    public const float SearchRadius = 10f;

    public const float MinRingSpacing = 0.3f;

    /// <summary>The pet's collider box moved so the pet stands at <paramref name="at"/>, widened by <paramref name="safeDistance"/> on x and z.</summary>
    public static Bounds ClearanceBox(Bounds petBounds, Vector3 petPosition, Vector3 at, float safeDistance)
    {
        petBounds.Center += at - petPosition;
        var extents = petBounds.Extents;
        petBounds.Extents = new Vector3(extents.X + safeDistance, extents.Y, extents.Z + safeDistance);
        return petBounds;
    }

    /// <summary>Ring spacing: the pet's wider horizontal half-size plus the safety distance, at least 0.3 m.</summary>
    public static float RingSpacing(Bounds petBounds, float safeDistance)
        => MathF.Max(MathF.Max(petBounds.Extents.X, petBounds.Extents.Z) + safeDistance, MinRingSpacing);

    /// <summary>
    /// The first candidate on rings 1…n (n = ceiling(10 m / spacing)), ring k with 8k samples, each kept inside
    /// every ground area in turn, for which <paramref name="isSafe"/> holds.
    /// </summary>
    public static bool TryFindOnRings(Vector3 origin, Bounds petBounds, float safeDistance, IReadOnlyList<Bounds> grounds,
        Func<Vector3, bool> isSafe, out Vector3 spot, out int ring)
    {
        ArgumentNullException.ThrowIfNull(isSafe);
        var spacing = RingSpacing(petBounds, safeDistance);
        var rings = (int)MathF.Ceiling(SearchRadius / spacing);
        var size = petBounds.Size;
        for (ring = 1; ring <= rings; ring++)
        {
            var samples = 8 * ring;
            var radius = spacing * ring;
            for (var j = 0; j < samples; j++)
            {
                var angle = j * 2f * MathF.PI / samples;
                var candidate = new Vector3(origin.X + (radius * MathF.Cos(angle)), origin.Y, origin.Z + (radius * MathF.Sin(angle)));
                candidate = FloorGeometry.ClampInsideEach(candidate, size, grounds);
                if (!isSafe(candidate)) continue;
                spot = candidate;
                return true;
            }
        }
        spot = origin;
        ring = 0;
        return false;
    }

    /// <summary>
    /// The triangle centre (at the origin's height) nearest to <paramref name="origin"/> that is clear and stable
    /// and has exits; else the nearest clear and stable one, with <paramref name="limitedExits"/>. False when
    /// neither exists or the mesh has no triangle. Malformed triangles are skipped.
    /// </summary>
    public static bool TryFindOnMesh(Vector3 origin, Vector3[] vertices, int[] indices, Func<Vector3, bool> isClearAndStable,
        Func<Vector3, bool> hasExits, out Vector3 spot, out bool limitedExits)
    {
        ArgumentNullException.ThrowIfNull(vertices);
        ArgumentNullException.ThrowIfNull(indices);
        ArgumentNullException.ThrowIfNull(isClearAndStable);
        ArgumentNullException.ThrowIfNull(hasExits);
        spot = origin;
        limitedExits = false;
        if (vertices.Length == 0 || indices.Length < 3) return false;

        var count = indices.Length / 3;
        var candidates = new Vector3[count];
        var distances = new float[count];
        var n = 0;
        for (var t = 0; t < count; t++)
        {
            int a = indices[3 * t], b = indices[(3 * t) + 1], c = indices[(3 * t) + 2];
            if ((uint)a >= (uint)vertices.Length || (uint)b >= (uint)vertices.Length || (uint)c >= (uint)vertices.Length) continue;
            var centre = new Vector3((vertices[a].X + vertices[b].X + vertices[c].X) / 3f, origin.Y, (vertices[a].Z + vertices[b].Z + vertices[c].Z) / 3f);
            candidates[n] = centre;
            distances[n] = Vector3.DistanceSquared(centre, origin);
            n++;
        }
        Array.Sort(distances, candidates, 0, n);

        Vector3? fallback = null;
        for (var i = 0; i < n; i++)
        {
            var candidate = candidates[i];
            if (!isClearAndStable(candidate)) continue;
            fallback ??= candidate;
            if (!hasExits(candidate)) continue;
            spot = candidate;
            return true;
        }
        if (fallback is not { } limited) return false;
        spot = limited;
        limitedExits = true;
        return true;
    }
}
