/*
 * Checks that a mesh keeps its vertices, indices and per-vertex channels consistent, and that a
 * filter separates its own mesh from a shared one. Each setter validates against the arrays
 * already present and refuses a mismatch without changing anything, so the order of assignments
 * matters. Triangle() supplies the valid mesh that the refusal tests try to spoil.
 */
using System.Numerics;
using PetRoom.Testing;

namespace PetRoom.Engine.Tests.Rendering;

public sealed class MeshTests : IDisposable
{
    private readonly World _world = TestWorld.Create();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Initializer assignments run in order, so Vertices must come before the Triangles that index
    /// them.
    /// </summary>
    private static Mesh Triangle() => new("tri")
    {
        Vertices = [new Vector3(0f, 0f, 0f), new Vector3(0f, 1f, 0f), new Vector3(1f, 1f, 2f)],
        Triangles = [0, 1, 2],
    };

    [Fact]
    public void Normals_follow_the_clockwise_winding_and_bounds_follow_the_vertices()
    {
        var mesh = new Mesh { Vertices = [new(0f, 0f, 0f), new(0f, 1f, 0f), new(1f, 1f, 0f), new(1f, 0f, 0f)] };
        mesh.Triangles = [0, 1, 2, 0, 2, 3]; // bottom-left, top-left, top-right: clockwise seen from -z
        // For the first triangle the edges are (0,1,0) and (1,1,0), whose cross product is
        // (0,0,-1), towards the viewer who sees it clockwise.
        mesh.RecalculateNormals();
        Assert.All(mesh.Normals, n => Assert.Equal(new Vector3(0f, 0f, -1f), n));
        Assert.Equal(Bounds.FromMinMax(Vector3.Zero, new Vector3(1f, 1f, 0f)), mesh.Bounds);

        var version = mesh.Version;
        // Writing into the array bypasses the setter, so the edit has to be announced with
        // MarkChanged and the bounds recalculated by hand.
        mesh.Vertices[2] = new Vector3(3f, 1f, 0f);
        mesh.MarkChanged();
        mesh.RecalculateBounds();
        Assert.True(mesh.Version > version);
        Assert.Equal(3f, mesh.Bounds.Max.X);
    }

    /// <summary>
    /// Each edit breaks one rule for a mesh of three vertices: indices run from 0 to 2, their count
    /// is a multiple of three, and a channel has one entry per vertex.
    /// </summary>
    public static TheoryData<string, Action<Mesh>> BadEdits => new()
    {
        { "index outside", m => m.Triangles = [0, 1, 3] },
        { "negative index", m => m.Triangles = [0, -1, 2] },
        { "partial triangle", m => m.Triangles = [0, 1] },
        { "fewer vertices than used", m => m.Vertices = [Vector3.Zero, Vector3.One] },
        { "normals miscounted", m => m.Normals = [Vector3.UnitZ] },
        { "uv miscounted", m => m.Uv = [Vector2.Zero, Vector2.Zero] },
    };

    [Theory]
    [MemberData(nameof(BadEdits))]
    public void Inconsistent_edits_are_refused_and_leave_the_mesh_as_it_was(string what, Action<Mesh> edit)
    {
        var mesh = Triangle();
        var (vertices, triangles, normals, version) = (mesh.Vertices, mesh.Triangles, mesh.Normals, mesh.Version);
        // Assert.Throws matches the exact type, so a derived exception such as
        // ArgumentOutOfRangeException would fail here.
        Assert.Throws<ArgumentException>(() => edit(mesh));
        Assert.Same(vertices, mesh.Vertices);
        Assert.Same(triangles, mesh.Triangles);
        Assert.Same(normals, mesh.Normals);
        Assert.True(version == mesh.Version, what);
    }

    [Fact]
    public void A_channelled_mesh_takes_a_new_vertex_count_after_clear()
    {
        var mesh = Triangle();
        mesh.RecalculateNormals();
        // Four vertices would still cover indices 0 to 2, but the three normals would no longer
        // match, so the change is refused until Clear drops them.
        Assert.Throws<ArgumentException>(() => mesh.Vertices = [Vector3.Zero, Vector3.One, Vector3.UnitX, Vector3.UnitY]);
        mesh.Clear();
        mesh.Vertices = [Vector3.Zero, Vector3.One, Vector3.UnitX, Vector3.UnitY];
        mesh.Triangles = [0, 1, 2, 0, 2, 3];
        Assert.Equal(4, mesh.VertexCount);
    }

    [Fact]
    public void Filter_mesh_is_a_private_copy_while_the_shared_mesh_stays_shared()
    {
        var shared = PrimitiveMeshes.Get(PrimitiveType.Cube);
        var filter = new GameObject("box").AddComponent<MeshFilter>();
        filter.SharedMesh = shared;

        var own = filter.Mesh;
        Assert.NotSame(shared, own);
        Assert.Same(own, filter.Mesh);
        Assert.Same(own, filter.SharedMesh);
        // The copy has its own vertex array; otherwise this edit would deform the cube that
        // PrimitiveMeshes.Get hands to others.
        own.Vertices[0] = new Vector3(9f, 9f, 9f);
        Assert.NotEqual(own.Vertices[0], shared.Vertices[0]);
        Assert.Equal(shared.Triangles, own.Triangles);
    }
}
