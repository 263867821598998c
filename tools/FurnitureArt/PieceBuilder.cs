using System.Numerics;

namespace PetRoom.Tools.FurnitureArt;

/// <summary>Collects a piece's primitives in piece-local metres: sizes are the drawn extents, not raw scales.</summary>
internal sealed class PieceBuilder
{
    private readonly List<Primitive> _primitives = [];

    /// <summary>A box of <paramref name="size"/> centred at <paramref name="centre"/>.</summary>
    public PieceBuilder Box(string name, Vector3 centre, Vector3 size, Rgb colour, Vector3 rotation = default, bool unlit = false)
        => Add(new Primitive(name, Shape.Cube, centre, rotation, size, colour, unlit));

    /// <summary>An ellipsoid whose diameters are <paramref name="size"/> (pillows, leaves, knobs).</summary>
    public PieceBuilder Ball(string name, Vector3 centre, Vector3 size, Rgb colour, Vector3 rotation = default, bool unlit = false)
        => Add(new Primitive(name, Shape.Sphere, centre, rotation, size, colour, unlit));

    /// <summary>
    /// A cylinder along its local y: <paramref name="size"/> is (diameter in x, length, diameter in z), so a
    /// flattened size makes an oval drum. The engine's cylinder is 2 m long, hence the halved y scale.
    /// </summary>
    public PieceBuilder Cylinder(string name, Vector3 centre, Vector3 size, Rgb colour, Vector3 rotation = default, bool unlit = false)
        => Add(new Primitive(name, Shape.Cylinder, centre, rotation, new Vector3(size.X, size.Y * 0.5f, size.Z), colour, unlit));

    /// <summary>An upright round cylinder standing from <paramref name="bottomY"/> (the common case: legs, poles, pots).</summary>
    public PieceBuilder Post(string name, float x, float bottomY, float z, float diameter, float height, Rgb colour, bool unlit = false)
        => Cylinder(name, new Vector3(x, bottomY + (height * 0.5f), z), new Vector3(diameter, height, diameter), colour, default, unlit);

    /// <summary>A floor piece whose footprint box is <paramref name="size"/>, standing on y = 0 around the pivot.</summary>
    public Piece FloorPiece(string folder, string fileName, Vector3 size, Vector3 front)
        => Finish(folder, fileName, new Vector3(0f, size.Y * 0.5f, 0f), size, front);

    /// <summary>A wall piece of <paramref name="size"/>: centred on the pivot in x and y, reaching from z = 0 to -size.z.</summary>
    public Piece WallPiece(string folder, string fileName, Vector3 size)
        => Finish(folder, fileName, new Vector3(0f, 0f, -size.Z * 0.5f), size, -Vector3.UnitZ);

    private PieceBuilder Add(Primitive primitive)
    {
        _primitives.Add(primitive);
        return this;
    }

    private Piece Finish(string folder, string fileName, Vector3 colliderCenter, Vector3 colliderSize, Vector3 front)
    {
        var duplicate = _primitives.GroupBy(p => p.Name, StringComparer.Ordinal).FirstOrDefault(g => g.Count() > 1);
        if (duplicate is not null) throw new InvalidOperationException($"{fileName}: primitive name {duplicate.Key} is used twice");
        return new Piece(folder, fileName, colliderCenter, colliderSize, [.. _primitives], Vector3.Normalize(front));
    }
}
