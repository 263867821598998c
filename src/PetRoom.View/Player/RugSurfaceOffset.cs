namespace PetRoom.View;

/// <summary>
/// The agent's height offset over a rug: the rug's top above the mesh when that is between a hair below the
/// mesh and <see cref="MaxWalkableRugSurfaceOffset"/> above it, on top of the template's base offset; and the
/// smooth step that follows it. Thicker "rugs" are furniture the pet walks around, not onto.
/// </summary>
public static class RugSurfaceOffset
{
    /// <summary>m; highest rug surface the pet is lifted onto.</summary>
    public const float MaxWalkableRugSurfaceOffset = 0.25f;

    /// <summary>s; the surface is re-measured at least this often.</summary>
    public const float WalkableSurfaceOffsetRefreshInterval = 0.1f;

    /// <summary>m; probe movement that forces a re-measure.</summary>
    public const float WalkableSurfaceOffsetMoveThreshold = 0.025f;

    private const float BelowMeshTolerance = -0.01f;
    private const float SameOffsetTolerance = 1e-5f;

    /// <summary>The offset to follow, given the rug top and the mesh height under the probe (either may be missing).</summary>
    public static float Target(float? rugSurfaceY, float? meshY, float baseOffset)
    {
        if (rugSurfaceY is not { } rug || meshY is not { } mesh) return baseOffset;
        var d = rug - mesh;
        return d >= BelowMeshTolerance && d <= MaxWalkableRugSurfaceOffset ? MathF.Max(d, 0f) + baseOffset : baseOffset;
    }

    /// <summary>One frame toward <paramref name="target"/> at <paramref name="speed"/> m/s; already there means no change.</summary>
    public static float Step(float current, float target, float speed, float deltaTime)
    {
        if (MathF.Abs(current - target) <= SameOffsetTolerance) return current;
        var maxDelta = MathF.Max(speed * deltaTime, 0f);
        return current < target ? MathF.Min(current + maxDelta, target) : MathF.Max(current - maxDelta, target);
    }
}
