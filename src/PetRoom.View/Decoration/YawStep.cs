namespace PetRoom.View;

/// <summary>Quarter turns about the vertical axis and angle normalisation for the furniture editor.</summary>
public static class YawStep
{
    public const float Step = 90f;

    /// <summary>The yaw after one quarter turn: 270 gives 0, 350 gives 80.</summary>
    public static float Next(float yaw)
    {
        var next = yaw + Step;
        if (next >= 360f) next -= 360f;
        return next;
    }

    /// <summary>The angle brought into [0, 360).</summary>
    public static float Normalize(float angle)
    {
        var a = angle % 360f;
        if (a < 0f) a += 360f;
        return a >= 360f ? 0f : a;
    }

    /// <summary>A footprint is measured with x and z swapped when the piece stands roughly side-on.</summary>
    public static bool SwapsFootprint(float yaw)
    {
        var a = Normalize(yaw);
        return (a >= 45f && a < 135f) || (a >= 225f && a < 315f);
    }
}
