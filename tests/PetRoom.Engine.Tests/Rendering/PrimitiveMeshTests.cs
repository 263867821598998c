/*
 * Checks the built-in primitive meshes for size, centring, complete vertex channels and the side
 * their triangles face. ForEachTriangle derives a face normal from the index order and passes it
 * to a check, which compares it with the outward direction for closed shapes or with a fixed
 * direction for flat ones. The meshes come straight from PrimitiveMeshes, so no world is needed.
 */
using System.Numerics;

namespace PetRoom.Engine.Tests.Rendering;

public sealed class PrimitiveMeshTests
{
    /// <summary>
    /// Sizes are full extents, not half extents. The flat shapes measure zero along the axis they
    /// face: Y for the plane, Z for the quad.
    /// </summary>
    public static TheoryData<PrimitiveType, Vector3> Sizes => new()
    {
        { PrimitiveType.Cube, new Vector3(1f, 1f, 1f) },
        { PrimitiveType.Sphere, new Vector3(1f, 1f, 1f) },
        { PrimitiveType.Capsule, new Vector3(1f, 2f, 1f) },
        { PrimitiveType.Cylinder, new Vector3(1f, 2f, 1f) },
        { PrimitiveType.Plane, new Vector3(10f, 0f, 10f) },
        { PrimitiveType.Quad, new Vector3(1f, 1f, 0f) },
    };

    [Theory]
    [MemberData(nameof(Sizes))]
    public void Each_shape_is_centred_with_the_usual_size_and_complete_channels(PrimitiveType type, Vector3 size)
    {
        var mesh = PrimitiveMeshes.Get(type);
        Assert.True(Vector3.Distance(Vector3.Zero, mesh.Bounds.Center) < 1e-4f, $"centre {mesh.Bounds.Center}");
        Assert.True(Vector3.Distance(size, mesh.Bounds.Size) < 1e-4f, $"size {mesh.Bounds.Size}");
        Assert.Equal(mesh.VertexCount, mesh.Normals.Length);
        Assert.Equal(mesh.VertexCount, mesh.Uv.Length);
        Assert.NotEmpty(mesh.Triangles);
        Assert.All(mesh.Normals, n => Assert.Equal(1f, n.Length(), 3));
        // A second Get returns the same object, so callers share one mesh per type.
        Assert.Same(mesh, PrimitiveMeshes.Get(type));
    }

    [Theory]
    [InlineData(PrimitiveType.Cube)]
    [InlineData(PrimitiveType.Sphere)]
    [InlineData(PrimitiveType.Capsule)]
    [InlineData(PrimitiveType.Cylinder)]
    public void Closed_shapes_wind_clockwise_seen_from_outside(PrimitiveType type)
    {
        // Convex and centred on the origin, so outward is away from the centre.
        var mesh = PrimitiveMeshes.Get(type);
        ForEachTriangle(mesh, (a, b, c, n) =>
        {
            var centroid = (mesh.Vertices[a] + mesh.Vertices[b] + mesh.Vertices[c]) / 3f;
            Assert.True(Vector3.Dot(n, centroid) > 0f, $"triangle {a},{b},{c} faces inwards");
            // Only the sign counts, since n is not normalized; on curved shapes the vertex normal
            // may lean away from the face normal.
            Assert.True(Vector3.Dot(n, mesh.Normals[a]) > 0f, $"triangle {a},{b},{c} disagrees with its vertex normal");
        });
    }

    [Theory]
    [InlineData(PrimitiveType.Plane, 0f, 1f, 0f)]
    [InlineData(PrimitiveType.Quad, 0f, 0f, -1f)]
    public void Flat_shapes_face_their_documented_side(PrimitiveType type, float x, float y, float z)
    {
        var facing = new Vector3(x, y, z);
        var mesh = PrimitiveMeshes.Get(type);
        ForEachTriangle(mesh, (_, _, _, n) => Assert.True(Vector3.Distance(facing, Vector3.Normalize(n)) < 1e-4f, $"faces {n}"));
        Assert.All(mesh.Normals, n => Assert.Equal(facing, n));
    }

    /// <summary>
    /// Passes the three vertex indices and the unnormalized face normal of each triangle to check.
    /// The normal points to the side from which the corners run clockwise: (0,0,0), (0,1,0),
    /// (1,1,0) give (0,0,-1).
    /// </summary>
    private static void ForEachTriangle(Mesh mesh, Action<int, int, int, Vector3> check)
    {
        var t = mesh.Triangles;
        Assert.Equal(0, t.Length % 3);
        for (var i = 0; i < t.Length; i += 3)
        {
            var n = Vector3.Cross(mesh.Vertices[t[i + 1]] - mesh.Vertices[t[i]], mesh.Vertices[t[i + 2]] - mesh.Vertices[t[i]]);
            // A triangle without area has no direction, and normalizing its zero vector would give
            // NaN, so it is reported here under its own message.
            Assert.True(n.LengthSquared() > 0f, "degenerate triangle");
            check(t[i], t[i + 1], t[i + 2], n);
        }
    }
}
