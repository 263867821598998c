/*
 * Turns engine meshes into raylib meshes on demand and owns the GPU memory behind them. TryGet
 * looks the mesh up by reference, stamps its entry with the current frame number and, if the
 * version moved on, releases the old copy before Upload builds a new one. EndFrame advances that
 * frame number and sweeps out stale entries, so it has to be called once per frame for eviction to
 * work. The struct handed out shares the entry's buffers and is valid only until the entry is
 * re-uploaded, evicted or disposed.
 */
using System.Numerics;
using PetRoom.Engine;
using Raylib_cs;
using EngineMesh = PetRoom.Engine.Mesh;
using RlMesh = Raylib_cs.Mesh;

namespace PetRoom.Desktop;

/// <summary>
/// GPU copies of engine meshes, uploaded once per <see cref="EngineMesh.Version"/> (converted by
/// <see cref="RaylibSpace"/>) and freed when a mesh has not been drawn for a while (destroyed or hidden).
/// Meshes beyond 16-bit indices are uploaded unindexed. Main thread, GL context.
/// </summary>
internal sealed unsafe class GpuMeshCache : IDisposable
{
    /// <summary>
    /// Age is checked only on sweep frames, so a mesh goes 600 to 719 frames after its last use:
    /// last used at frame 0 it goes at 600, last used at frame 1 it goes at 720.
    /// </summary>
    private const int EvictAfterFrames = 600;
    private const int SweepEveryFrames = 120;

    private readonly Dictionary<EngineMesh, Entry> _entries = new(ReferenceEqualityComparer.Instance);
    private int _frame;

    /// <summary>The GPU mesh for <paramref name="mesh"/>, uploading it first when new or changed; false for an empty mesh.</summary>
    public bool TryGet(EngineMesh mesh, out RlMesh gpu)
    {
        if (!_entries.TryGetValue(mesh, out var entry))
        {
            // The starting version is one a mesh is not expected to have, so the comparison below
            // fails and the first upload happens.
            entry = new Entry { Version = int.MinValue };
            _entries[mesh] = entry;
        }
        entry.LastUsed = _frame;
        if (entry.Version != mesh.Version)
        {
            Release(entry);
            // Recorded before the upload and whatever its result, so an empty mesh is not tried
            // again on each draw, only once its version changes.
            entry.Version = mesh.Version;
            entry.Uploaded = Upload(mesh, out entry.Mesh);
        }
        gpu = entry.Mesh;
        return entry.Uploaded;
    }

    /// <summary>Ends a frame: every so often frees meshes that were not drawn recently.</summary>
    public void EndFrame()
    {
        _frame++;
        if (_frame % SweepEveryFrames != 0) return;
        foreach (var (mesh, entry) in _entries)
        {
            if (_frame - entry.LastUsed < EvictAfterFrames) continue;
            Release(entry);
            // Dictionary allows Remove during its own enumeration in current .NET; adding an entry
            // here would throw.
            _entries.Remove(mesh);
        }
    }

    public void Dispose()
    {
        foreach (var entry in _entries.Values) Release(entry);
        _entries.Clear();
    }

    /// <summary>
    /// Does nothing for an entry without an upload, and clears the flag afterwards so the same
    /// buffers cannot be unloaded twice.
    /// </summary>
    private static void Release(Entry entry)
    {
        if (!entry.Uploaded) return;
        Raylib.UnloadMesh(entry.Mesh);
        entry.Uploaded = false;
        entry.Mesh = default;
    }

    private static bool Upload(EngineMesh source, out RlMesh gpu)
    {
        gpu = default;
        var vertices = source.Vertices;
        var triangles = source.Triangles;
        if (vertices.Length == 0 || triangles.Length < 3) return false;
        // An attribute array counts only if it has one element per vertex. Otherwise normals are
        // computed, texture coordinates become zero and colours white.
        var normals = source.Normals.Length == vertices.Length ? source.Normals : SmoothNormals(vertices, triangles);
        var uv = source.Uv.Length == vertices.Length ? source.Uv : null;
        var colors = source.Colors.Length == vertices.Length ? source.Colors : null;
        // Raylib's indices are 16-bit. Up to 65535 vertices the highest index is 65534 and fits;
        // beyond that, vertices are repeated once per triangle corner, so count becomes the index
        // list's length.
        var indexed = vertices.Length <= ushort.MaxValue;
        var count = indexed ? vertices.Length : triangles.Length;

        var m = new RlMesh { VertexCount = count, TriangleCount = triangles.Length / 3 };
        m.AllocVertices();
        m.AllocNormals();
        m.AllocTexCoords();
        m.AllocColors();
        for (var i = 0; i < count; i++)
        {
            // Without an index buffer the corner swap has to happen here, while the vertices are
            // laid out; in the indexed case it happens when the indices are written.
            var s = indexed ? i : triangles[RaylibSpace.SourceCorner(i)];
            Write3(m.Vertices, i, RaylibSpace.Point(vertices[s]));
            Write3(m.Normals, i, RaylibSpace.Point(normals[s]));
            var t = uv is null ? Vector2.Zero : uv[s];
            m.TexCoords[i * 2] = t.X;
            m.TexCoords[(i * 2) + 1] = t.Y;
            var c = colors is null ? PetRoom.Engine.Color.White : colors[s];
            m.Colors[i * 4] = c.R8;
            m.Colors[(i * 4) + 1] = c.G8;
            m.Colors[(i * 4) + 2] = c.B8;
            m.Colors[(i * 4) + 3] = c.A8;
        }
        if (indexed)
        {
            m.AllocIndices();
            // For the second triangle, positions 3, 4, 5 read source entries 3, 5, 4, which
            // reverses the winding.
            for (var i = 0; i < m.TriangleCount * 3; i++) m.Indices[i] = (ushort)triangles[RaylibSpace.SourceCorner(i)];
        }
        // UploadMesh writes the GL buffer ids into m, so the copy to gpu must come after it.
        Raylib.UploadMesh(&m, false);
        gpu = m;
        return true;
    }

    private static void Write3(float* dst, int i, Vector3 v)
    {
        dst[i * 3] = v.X;
        dst[(i * 3) + 1] = v.Y;
        dst[(i * 3) + 2] = v.Z;
    }

    /// <summary>Area-weighted vertex normals for a mesh that came without any, so it still shades.</summary>
    private static Vector3[] SmoothNormals(Vector3[] vertices, int[] triangles)
    {
        var normals = new Vector3[vertices.Length];
        for (var t = 0; t + 2 < triangles.Length; t += 3)
        {
            int a = triangles[t], b = triangles[t + 1], c = triangles[t + 2];
            // The cross product's length is twice the triangle's area, so summing it unnormalised
            // gives larger triangles more weight, and a degenerate one adds nothing.
            var n = Vector3.Cross(vertices[b] - vertices[a], vertices[c] - vertices[a]);
            normals[a] += n;
            normals[b] += n;
            normals[c] += n;
        }
        for (var i = 0; i < normals.Length; i++) normals[i] = normals[i].SafeNormalize();
        return normals;
    }

    private sealed class Entry
    {
        public RlMesh Mesh;
        public int Version;
        public int LastUsed;
        public bool Uploaded;
    }
}
