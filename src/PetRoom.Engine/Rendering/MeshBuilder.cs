using System.Numerics;

namespace PetRoom.Engine;

/// <summary>Accumulates vertices and clockwise-front triangles for the built-in shapes.</summary>
internal sealed class MeshBuilder
{
    private readonly List<Vector3> _positions = [];
    private readonly List<Vector3> _normals = [];
    private readonly List<Vector2> _uv = [];
    private readonly List<int> _triangles = [];

    public int AddVertex(Vector3 position, Vector3 normal, Vector2 uv)
    {
        _positions.Add(position);
        _normals.Add(normal);
        _uv.Add(uv);
        return _positions.Count - 1;
    }

    /// <summary>A triangle clockwise seen from its front; slivers at the poles of revolved shapes are dropped.</summary>
    public void AddTriangle(int a, int b, int c)
    {
        if (Vector3.Cross(_positions[b] - _positions[a], _positions[c] - _positions[a]).LengthSquared() < 1E-12f) return;
        _triangles.Add(a);
        _triangles.Add(b);
        _triangles.Add(c);
    }

    /// <summary>Two triangles from the corners as seen from the front: bottom-left, top-left, top-right, bottom-right.</summary>
    public void AddQuad(int bottomLeft, int topLeft, int topRight, int bottomRight)
    {
        AddTriangle(bottomLeft, topLeft, topRight);
        AddTriangle(bottomLeft, topRight, bottomRight);
    }

    /// <summary>
    /// A flat rectangle facing <paramref name="normal"/>, its "up" along <paramref name="up"/>, split into cells.
    /// Seen from the front (looking along -normal) right is Cross(up, -normal) in the left-handed frame.
    /// </summary>
    public void AddGrid(Vector3 center, Vector3 normal, Vector3 up, Vector2 size, int columns, int rows)
    {
        var right = Vector3.Cross(up, -normal);
        var first = _positions.Count;
        for (var iy = 0; iy <= rows; iy++)
        {
            for (var ix = 0; ix <= columns; ix++)
            {
                var uv = new Vector2((float)ix / columns, (float)iy / rows);
                var p = center + (right * ((uv.X - 0.5f) * size.X)) + (up * ((uv.Y - 0.5f) * size.Y));
                AddVertex(p, normal, uv);
            }
        }
        for (var iy = 0; iy < rows; iy++)
        {
            for (var ix = 0; ix < columns; ix++)
            {
                var bl = first + (iy * (columns + 1)) + ix;
                var tl = bl + columns + 1;
                AddQuad(bl, tl, tl + 1, bl + 1);
            }
        }
    }

    /// <summary>
    /// Revolves a profile (radius, height and outward normal in the radius-height plane, listed bottom to
    /// top) around the y axis. Seen from outside, growing angle runs to the right.
    /// </summary>
    public void AddRevolution(IReadOnlyList<(float Radius, float Y, Vector2 Normal)> profile, int segments)
    {
        var first = _positions.Count;
        for (var i = 0; i < profile.Count; i++)
        {
            var (r, y, n) = profile[i];
            for (var j = 0; j <= segments; j++)
            {
                var (sin, cos) = MathF.SinCos(2f * MathF.PI * j / segments);
                AddVertex(new Vector3(r * cos, y, r * sin), new Vector3(n.X * cos, n.Y, n.X * sin), new Vector2((float)j / segments, (float)i / (profile.Count - 1)));
            }
        }
        for (var i = 0; i + 1 < profile.Count; i++)
        {
            for (var j = 0; j < segments; j++)
            {
                var bl = first + (i * (segments + 1)) + j;
                var tl = bl + segments + 1;
                AddQuad(bl, tl, tl + 1, bl + 1);
            }
        }
    }

    /// <summary>A flat disc at height <paramref name="y"/> facing up (+y) or down.</summary>
    public void AddDisc(float y, float radius, bool facingUp, int segments)
    {
        var normal = facingUp ? VectorX.Up : VectorX.Down;
        var center = AddVertex(new Vector3(0f, y, 0f), normal, new Vector2(0.5f, 0.5f));
        for (var j = 0; j <= segments; j++)
        {
            var (sin, cos) = MathF.SinCos(2f * MathF.PI * j / segments);
            AddVertex(new Vector3(radius * cos, y, radius * sin), normal, new Vector2(0.5f + (cos * 0.5f), 0.5f + (sin * 0.5f)));
        }
        // Growing angle turns counter-clockwise seen from above and clockwise seen from below.
        for (var j = 0; j < segments; j++)
        {
            var a = center + 1 + j;
            if (facingUp) AddTriangle(center, a + 1, a);
            else AddTriangle(center, a, a + 1);
        }
    }

    public Mesh ToMesh(string name)
    {
        var mesh = new Mesh(name) { Vertices = [.. _positions] };
        mesh.Normals = [.. _normals];
        mesh.Uv = [.. _uv];
        mesh.Triangles = [.. _triangles];
        return mesh;
    }
}
