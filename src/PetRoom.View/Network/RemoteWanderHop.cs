using System.Numerics;

namespace PetRoom.View;

/// <summary>
/// One hop of a simulated remote player: a target up to <see cref="MaxOffset"/> metres away on each floor axis,
/// walked at <see cref="Speed"/> along the straight line, the height kept.
/// </summary>
public sealed class RemoteWanderHop
{
    public const float MaxOffset = 3f;

    /// <summary>Metres per second.</summary>
    public const float Speed = 2f;

    /// <summary>Seconds of rest before each hop.</summary>
    public const float Pause = 2f;

    private readonly float _distance;

    /// <param name="start">Where the hop begins.</param>
    /// <param name="unitX">A number in [0, 1] choosing the x offset.</param>
    /// <param name="unitZ">A number in [0, 1] choosing the z offset.</param>
    public RemoteWanderHop(Vector3 start, float unitX, float unitZ)
    {
        Start = start;
        Target = start + new Vector3(Offset(unitX), 0f, Offset(unitZ));
        _distance = Vector3.Distance(Start, Target);
    }

    public Vector3 Start { get; }

    public Vector3 Target { get; }

    /// <summary>How far along the hop is: 0 at the start, 1 at the target.</summary>
    public float Fraction { get; private set; }

    public bool Done => Fraction >= 1f;

    /// <summary>Moves on by <paramref name="deltaTime"/> seconds and gives the new position (x and z only change).</summary>
    public Vector3 Advance(float deltaTime)
    {
        // A zero-length hop has nothing to walk and ends at once.
        Fraction = _distance > 1e-6f ? Fraction + (deltaTime * Speed / _distance) : 1f;
        var t = MathF.Min(Fraction, 1f);
        return new Vector3(Start.X + ((Target.X - Start.X) * t), Start.Y, Start.Z + ((Target.Z - Start.Z) * t));
    }

    private static float Offset(float unit) => -MaxOffset + (2f * MaxOffset * Math.Clamp(unit, 0f, 1f));
}
