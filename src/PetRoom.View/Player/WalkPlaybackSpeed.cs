using PetRoom.Engine;

namespace PetRoom.View;

/// <summary>The walk animation's playback speed matched to how fast the pet moves, smoothed so it does not jitter.</summary>
public sealed class WalkPlaybackSpeed
{
    private const float MinimumBaseSpeed = 0.1f;

    private float velocity;

    /// <summary>The animator speed to play at; 1 at rest.</summary>
    public float Current { get; private set; } = 1f;

    /// <summary>
    /// clamp(speed / base × <paramref name="scale"/>, min, max), where base is <paramref name="baseSpeed"/> when
    /// positive, else max(<paramref name="configuredAgentSpeed"/>, 0.1).
    /// </summary>
    public static float Target(float speed, float baseSpeed, float configuredAgentSpeed, float scale, float min, float max)
    {
        var reference = baseSpeed > 0f ? baseSpeed : MathF.Max(configuredAgentSpeed, MinimumBaseSpeed);
        return Math.Clamp(speed / reference * scale, min, max);
    }

    /// <summary>One frame of critically damped smoothing toward <paramref name="target"/>; a degenerate step lands on the target.</summary>
    public void Step(float target, float smoothTime, float deltaTime)
    {
        if (deltaTime <= 0f) return;
        var next = MathX.SmoothDamp(Current, target, ref velocity, smoothTime, deltaTime);
        if (float.IsFinite(next) && float.IsFinite(velocity)) Current = next;
        else (Current, velocity) = (target, 0f);
    }

    /// <summary>Speed 1, smoothing state cleared.</summary>
    public void Reset()
    {
        Current = 1f;
        velocity = 0f;
    }
}
