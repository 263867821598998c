using System.Numerics;

namespace PetRoom.Engine;

/// <summary>
/// The built-in shapes, built once and shared: Cube 1 m centred; Sphere 1 m across; Capsule 2 m tall
/// with radius 0.5 along y; Cylinder 2 m tall, 1 m across, along y; Plane 10x10 m in xz facing +y;
/// Quad 1x1 m in xy facing -z (seen by a camera looking along +z). Never edit a shared mesh; take
/// <see cref="MeshFilter.Mesh"/> for a copy of your own.
/// </summary>
public static class PrimitiveMeshes
{
    private const int Segments = 24;

    /// <summary>Segments around of the coarser round shapes, finest first after the full one (see <see cref="GetRound"/>).</summary>
    public static readonly int[] RoundDetailSegments = [Segments, 16, 10, 6];

    private static readonly Lazy<Mesh>[] Meshes = [.. Enum.GetValues<PrimitiveType>().Select(t => new Lazy<Mesh>(() => Build(t)))];

    private static readonly Lazy<Mesh>[] Spheres = Rounds(PrimitiveType.Sphere);
    private static readonly Lazy<Mesh>[] Capsules = Rounds(PrimitiveType.Capsule);

    /// <exception cref="ArgumentOutOfRangeException">Not a defined shape.</exception>
    public static Mesh Get(PrimitiveType type)
        => (uint)type < (uint)Meshes.Length ? Meshes[(int)type].Value : throw new ArgumentOutOfRangeException(nameof(type), type, "unknown primitive");

    /// <summary>
    /// The sphere or capsule at a detail level: 0 is the shape <see cref="Get"/> returns, higher levels have fewer
    /// segments (<see cref="RoundDetailSegments"/>) and rings, same size and shape, for pieces small on screen.
    /// Null for any other shape or level.
    /// </summary>
    public static Mesh? GetRound(PrimitiveType type, int level)
    {
        if ((uint)level >= (uint)RoundDetailSegments.Length) return null;
        if (level == 0) return type is PrimitiveType.Sphere or PrimitiveType.Capsule ? Get(type) : null;
        return type switch
        {
            PrimitiveType.Sphere => Spheres[level].Value,
            PrimitiveType.Capsule => Capsules[level].Value,
            _ => null,
        };
    }

    private static Lazy<Mesh>[] Rounds(PrimitiveType type)
        => [.. RoundDetailSegments.Select(segments => new Lazy<Mesh>(() => BuildRound(type, segments)))];

    private static Mesh BuildRound(PrimitiveType type, int segments)
    {
        var b = new MeshBuilder();
        // Rings keep the full shape's proportion to segments: 8 per hemisphere of the sphere and 4 of the capsule at 24.
        var rings = Math.Max(2, type == PrimitiveType.Sphere ? segments / 3 : segments / 6);
        b.AddRevolution(type == PrimitiveType.Sphere ? Hemispheres(0f, 0f, rings) : Hemispheres(-0.5f, 0.5f, rings), segments);
        return b.ToMesh(type.ToString());
    }

    private static Mesh Build(PrimitiveType type)
    {
        var b = new MeshBuilder();
        switch (type)
        {
            case PrimitiveType.Cube:
                AddCube(b);
                break;
            case PrimitiveType.Sphere:
                b.AddRevolution(Hemispheres(0f, 0f, 8), Segments);
                break;
            case PrimitiveType.Capsule:
                b.AddRevolution(Hemispheres(-0.5f, 0.5f, 4), Segments);
                break;
            case PrimitiveType.Cylinder:
                b.AddRevolution([(0.5f, -1f, Vector2.UnitX), (0.5f, 1f, Vector2.UnitX)], Segments);
                b.AddDisc(1f, 0.5f, facingUp: true, Segments);
                b.AddDisc(-1f, 0.5f, facingUp: false, Segments);
                break;
            case PrimitiveType.Plane:
                b.AddGrid(Vector3.Zero, VectorX.Up, VectorX.Forward, new Vector2(10f), 10, 10);
                break;
            case PrimitiveType.Quad:
                b.AddGrid(Vector3.Zero, VectorX.Back, VectorX.Up, Vector2.One, 1, 1);
                break;
        }
        return b.ToMesh(type.ToString());
    }

    private static void AddCube(MeshBuilder b)
    {
        ReadOnlySpan<(Vector3 Normal, Vector3 Up)> faces =
        [
            (VectorX.Right, VectorX.Up), (VectorX.Left, VectorX.Up),
            (VectorX.Forward, VectorX.Up), (VectorX.Back, VectorX.Up),
            (VectorX.Up, VectorX.Forward), (VectorX.Down, VectorX.Back),
        ];
        foreach (var (n, up) in faces) b.AddGrid(n * 0.5f, n, up, Vector2.One, 1, 1);
    }

    /// <summary>
    /// Profile of two radius-0.5 hemispheres, the lower centred at <paramref name="lowY"/> and the upper at
    /// <paramref name="highY"/>; apart they leave a straight band between them (a capsule).
    /// </summary>
    private static List<(float, float, Vector2)> Hemispheres(float lowY, float highY, int ringsEach)
    {
        var profile = new List<(float, float, Vector2)>();
        for (var i = 0; i <= ringsEach; i++) Add(-MathF.PI / 2f * (1f - ((float)i / ringsEach)), lowY);
        for (var i = lowY == highY ? 1 : 0; i <= ringsEach; i++) Add(MathF.PI / 2f * i / ringsEach, highY);
        return profile;

        void Add(float latitude, float centerY)
        {
            var (sin, cos) = MathF.SinCos(latitude);
            profile.Add((0.5f * cos, centerY + (0.5f * sin), new Vector2(cos, sin)));
        }
    }
}
