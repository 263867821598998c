using System.Numerics;

namespace PetRoom.Engine;

/// <summary>
/// Triangle geometry in an object's local space. Front faces wind CLOCKWISE seen from the front in the
/// scene's left-handed frame, so a face normal is Cross(b - a, c - a). Getters return the arrays
/// themselves (no copies); after editing one in place call <see cref="MarkChanged"/> so the renderer
/// uploads again. Per-vertex channels (normals, uv, colours) are empty or one entry per vertex.
/// </summary>
public sealed class Mesh : EngineObject
{
    private Vector3[] _vertices = [];
    private Vector3[] _normals = [];
    private Vector2[] _uv = [];
    private Color[] _colors = [];
    private int[] _triangles = [];
    private int _maxIndex = -1;
    private Bounds _bounds;

    public Mesh(string name = "")
    {
        Name = name;
    }

    /// <summary>A deep copy with its own arrays.</summary>
    public Mesh(Mesh source)
    {
        ArgumentNullException.ThrowIfNull(source);
        Name = source.Name;
        _vertices = (Vector3[])source._vertices.Clone();
        _normals = (Vector3[])source._normals.Clone();
        _uv = (Vector2[])source._uv.Clone();
        _colors = (Color[])source._colors.Clone();
        _triangles = (int[])source._triangles.Clone();
        _maxIndex = source._maxIndex;
        _bounds = source._bounds;
    }

    public override string Name { get; set; }

    /// <summary>Bumped by every change; the renderer re-uploads when it differs from what it holds.</summary>
    public int Version { get; private set; }

    public int VertexCount => _vertices.Length;

    /// <summary>Positions; setting them also recalculates <see cref="Bounds"/>.</summary>
    /// <exception cref="ArgumentException">The new count no longer fits the triangles or the other channels (call <see cref="Clear"/> first).</exception>
    public Vector3[] Vertices
    {
        get => _vertices;
        set
        {
            value ??= [];
            if (value.Length != _vertices.Length)
            {
                if (value.Length <= _maxIndex)
                    throw new ArgumentException($"triangles use vertex {_maxIndex} but only {value.Length} vertices were given; clear the mesh first", nameof(value));
                if (_normals.Length + _uv.Length + _colors.Length > 0)
                    throw new ArgumentException($"the vertex count changes from {_vertices.Length} to {value.Length} while other channels are set; clear the mesh first", nameof(value));
            }
            _vertices = value;
            RecalculateBounds();
        }
    }

    /// <exception cref="ArgumentException">Neither empty nor one per vertex.</exception>
    public Vector3[] Normals
    {
        get => _normals;
        set => _normals = Channel(value, nameof(Normals));
    }

    /// <exception cref="ArgumentException">Neither empty nor one per vertex.</exception>
    public Vector2[] Uv
    {
        get => _uv;
        set => _uv = Channel(value, nameof(Uv));
    }

    /// <summary>Optional vertex colours, multiplied into the material colour.</summary>
    /// <exception cref="ArgumentException">Neither empty nor one per vertex.</exception>
    public Color[] Colors
    {
        get => _colors;
        set => _colors = Channel(value, nameof(Colors));
    }

    /// <summary>Vertex indices, three per triangle, clockwise seen from the front.</summary>
    /// <exception cref="ArgumentException">The length is not a multiple of three or an index is outside the vertices.</exception>
    public int[] Triangles
    {
        get => _triangles;
        set
        {
            value ??= [];
            if (value.Length % 3 != 0)
                throw new ArgumentException($"{value.Length} indices do not make whole triangles", nameof(value));
            var max = -1;
            foreach (var i in value)
            {
                if (i < 0 || i >= _vertices.Length)
                    throw new ArgumentException($"index {i} is outside the {_vertices.Length} vertices", nameof(value));
                if (i > max) max = i;
            }
            _triangles = value;
            _maxIndex = max;
            Version++;
        }
    }

    /// <summary>Local bounding box; kept by <see cref="RecalculateBounds"/>, or set by hand.</summary>
    public Bounds Bounds
    {
        get => _bounds;
        set
        {
            _bounds = value;
            Version++;
        }
    }

    public void Clear()
    {
        _vertices = [];
        _normals = [];
        _uv = [];
        _colors = [];
        _triangles = [];
        _maxIndex = -1;
        _bounds = default;
        Version++;
    }

    /// <summary>Tells the renderer that arrays were edited in place.</summary>
    public void MarkChanged() => Version++;

    public void RecalculateBounds()
    {
        if (_vertices.Length == 0)
        {
            Bounds = default;
            return;
        }
        Vector3 min = _vertices[0], max = _vertices[0];
        foreach (var v in _vertices)
        {
            min = Vector3.Min(min, v);
            max = Vector3.Max(max, v);
        }
        Bounds = Bounds.FromMinMax(min, max);
    }

    /// <summary>Smooth normals: each vertex gets the area-weighted mean of its triangles' face normals.</summary>
    public void RecalculateNormals()
    {
        var normals = new Vector3[_vertices.Length];
        for (var t = 0; t + 2 < _triangles.Length; t += 3)
        {
            int a = _triangles[t], b = _triangles[t + 1], c = _triangles[t + 2];
            var n = Vector3.Cross(_vertices[b] - _vertices[a], _vertices[c] - _vertices[a]);
            normals[a] += n;
            normals[b] += n;
            normals[c] += n;
        }
        for (var i = 0; i < normals.Length; i++) normals[i] = normals[i].SafeNormalize();
        Normals = normals;
    }

    internal override World? OwnerWorld => null;

    internal override void DestroyNow() => IsDestroyed = true;

    private T[] Channel<T>(T[]? value, string name)
    {
        value ??= [];
        if (value.Length != 0 && value.Length != _vertices.Length)
            throw new ArgumentException($"{name} has {value.Length} entries for {_vertices.Length} vertices", name);
        Version++;
        return value;
    }
}
