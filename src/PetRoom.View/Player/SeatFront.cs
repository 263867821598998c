using System.Numerics;
using PetRoom.Engine;

namespace PetRoom.View;

/// <summary>
/// The half-space in front of a seat, and the seat's flat facing. The pet must stand in front to sit down
/// facing the right way; points exactly to the side still count.
/// </summary>
public static class SeatFront
{
    /// <summary>Squared length under which a flat vector has no usable direction.</summary>
    public const float DegenerateSqr = 0.001f;

    private static readonly float DegenerateLength = MathF.Sqrt(DegenerateSqr);

    /// <summary><paramref name="direction"/> flattened and normalised, or <paramref name="fallback"/> when it is (nearly) vertical.</summary>
    public static Vector3 FlatFacing(Vector3 direction, Vector3 fallback)
    {
        var flat = direction.Flat();
        var length = flat.Length();
        return length < DegenerateLength ? fallback : flat / length;
    }

    /// <summary>The seat facing: a chair's right, any other seat's forward, flattened.</summary>
    public static Vector3 SeatFacing(Vector3 right, Vector3 forward, bool isChair)
        => isChair ? FlatFacing(right, VectorX.Right) : FlatFacing(forward, VectorX.Forward);

    /// <summary>True when <paramref name="point"/> lies in front of a seat centred at <paramref name="center"/> facing <paramref name="facing"/>.</summary>
    public static bool IsInFront(Vector3 center, Vector3 facing, Vector3 point)
    {
        var f = facing.Flat();
        var fLength = f.Length();
        if (fLength < DegenerateLength) return true;
        var v = (point - center).Flat();
        var vLength = v.Length();
        if (vLength < DegenerateLength) return false;
        return Vector3.Dot(v / vLength, f / fLength) >= 0f;
    }
}
