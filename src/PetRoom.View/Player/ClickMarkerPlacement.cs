using System.Numerics;

namespace PetRoom.View;

/// <summary>
/// Where a tap's floor marker goes: only for taps farther than <see cref="MinDistanceFromPet"/> from the pet;
/// on the highest rug the tap ray crosses (the higher of its bounds top and the hit point), else on the floor
/// point; always <see cref="DecalSurfaceOffset"/> above the surface so it never flickers into it.
/// </summary>
public sealed class ClickMarkerPlacement
{
    /// <summary>m; markers float this far above the surface.</summary>
    public const float DecalSurfaceOffset = 0.015f;

    /// <summary>m; taps this close to the pet show no marker.</summary>
    public const float MinDistanceFromPet = 0.1f;

    private bool hasRug;
    private Vector3 rugPosition;

    public static bool ShouldShow(Vector3 groundPoint, Vector3 petPosition) => Vector3.Distance(groundPoint, petPosition) > MinDistanceFromPet;

    /// <summary>Starts a new choice for one tap ray.</summary>
    public void Begin()
    {
        hasRug = false;
        rugPosition = default;
    }

    /// <summary>A hit of the ray on a walkable rug whose bounds top is <paramref name="boundsTopY"/>; the first always counts, later ones only when higher.</summary>
    public void AddRugHit(Vector3 hitPoint, float boundsTopY)
    {
        var top = MathF.Max(boundsTopY, hitPoint.Y);
        if (hasRug && top <= rugPosition.Y) return;
        rugPosition = new Vector3(hitPoint.X, top, hitPoint.Z);
        hasRug = true;
    }

    /// <summary>The surface point chosen: the highest rug top, else <paramref name="groundPoint"/>.</summary>
    public Vector3 Resolve(Vector3 groundPoint) => hasRug ? rugPosition : groundPoint;

    /// <summary>The marker's position over <paramref name="surfacePoint"/>; false for a point without finite x and z.</summary>
    public static bool TryRaise(Vector3 surfacePoint, out Vector3 markerPosition)
    {
        markerPosition = surfacePoint + new Vector3(0f, DecalSurfaceOffset, 0f);
        return !float.IsInfinity(surfacePoint.X) && !float.IsInfinity(surfacePoint.Z);
    }
}
