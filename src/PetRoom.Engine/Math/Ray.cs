/*
 * Pairs an origin with a normalised direction, so GetPoint takes real distance; a direction too
 * short to normalise becomes zero and GetPoint then stays at Origin.
 */
using System.Numerics;

namespace PetRoom.Engine;

/// <summary>A half-line with a unit direction.</summary>
public readonly struct Ray
{
    public Ray(Vector3 origin, Vector3 direction)
    {
        Origin = origin;
        Direction = direction.SafeNormalize();
    }

    public Vector3 Origin { get; }

    public Vector3 Direction { get; }

    public Vector3 GetPoint(float distance) => Origin + (Direction * distance);

    public override string ToString() => $"Origin: {Origin}, Dir: {Direction}";
}
