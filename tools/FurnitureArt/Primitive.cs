using System.Numerics;

namespace PetRoom.Tools.FurnitureArt;

/// <summary>
/// One drawn primitive of a piece, a direct child of the piece's root. Rotation is Euler degrees applied
/// Z, then X, then Y, as the scene format reads them. Unlit primitives glow (lamp shades, glass, screens).
/// </summary>
internal sealed record Primitive(string Name, Shape Shape, Vector3 Position, Vector3 Rotation, Vector3 Scale, Rgb Colour, bool Unlit)
{
    /// <summary>Local-to-piece matrix (row vectors, as System.Numerics uses them).</summary>
    public Matrix4x4 Matrix => Matrix4x4.CreateScale(Scale) * Matrix4x4.CreateFromQuaternion(Euler(Rotation)) * Matrix4x4.CreateTranslation(Position);

    /// <summary>The engine's Euler rule: Z first, then X, then Y.</summary>
    public static Quaternion Euler(Vector3 degrees)
    {
        var k = MathF.PI / 180f;
        var qx = Quaternion.CreateFromAxisAngle(Vector3.UnitX, degrees.X * k);
        var qy = Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees.Y * k);
        var qz = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees.Z * k);
        return Quaternion.Normalize(qy * qx * qz);
    }
}
