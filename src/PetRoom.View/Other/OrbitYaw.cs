namespace PetRoom.View;

/// <summary>The total orbit of the camera, kept inside its limits: a drag past a limit stops there, and any drag back moves at once.</summary>
public static class OrbitYaw
{
    /// <summary>
    /// The offset after adding <paramref name="delta"/> degrees to <paramref name="current"/>, clamped to
    /// [<paramref name="min"/>, <paramref name="max"/>]; false (nothing to turn) when that is the old offset.
    /// </summary>
    public static bool TryStep(float current, float delta, float min, float max, out float next)
    {
        next = Math.Clamp(current + delta, min, max);
        if (MathF.Abs(next - current) <= 1E-5f * MathF.Max(1f, MathF.Abs(current)))
        {
            next = current;
            return false;
        }
        return true;
    }
}
