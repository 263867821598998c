using System.Numerics;

namespace PetRoom.Engine;

/// <summary>
/// The built navigation mesh: flat triangles (counter-clockwise in x, z) at their surface heights, their
/// neighbours across shared edges, and connected components. Immutable once built; queries read it on the
/// main thread (the path finder keeps scratch buffers).
/// </summary>
internal sealed class NavMeshData
{
    /// <summary>How far off the mesh (horizontally) a path target may be and still count as reached.</summary>
    public const float OnMeshTolerance = 0.01f;

    private readonly Vector3[] _vertices;
    private readonly int[] _triangles;
    private readonly int[] _neighbours;
    private readonly int[] _component;
    private readonly Vector4[] _boxes; // per triangle: min x, min z, max x, max z
    private readonly int[] _groupStarts; // first triangle of each group (a tile's triangles), ascending
    private readonly Vector4[] _groupBoxes;
    private NavMeshPathFinder? _pathFinder;

    /// <param name="groupStarts">
    /// The first triangle of each group of triangles that lie close together (a tile's), ascending from 0; nearest-point
    /// searches skip a group whose bounds are farther than the best point found. None makes the whole mesh one group.
    /// </param>
    public NavMeshData(Vector3[] vertices, int[] triangles, float snapRadius, int[]? groupStarts = null)
    {
        _vertices = vertices;
        _triangles = triangles;
        SnapRadius = snapRadius;
        var count = triangles.Length / 3;
        _neighbours = new int[triangles.Length];
        _component = new int[count];
        _boxes = new Vector4[count];
        LinkNeighbours();
        ComponentCount = LabelComponents();
        for (var t = 0; t < count; t++)
        {
            Vector2 a = Flat(t, 0), b = Flat(t, 1), c = Flat(t, 2);
            var min = Vector2.Min(a, Vector2.Min(b, c));
            var max = Vector2.Max(a, Vector2.Max(b, c));
            _boxes[t] = new Vector4(min.X, min.Y, max.X, max.Y);
        }
        _groupStarts = groupStarts is { Length: > 0 } && groupStarts[0] == 0 ? groupStarts : [0];
        _groupBoxes = new Vector4[_groupStarts.Length];
        for (var g = 0; g < _groupStarts.Length; g++)
        {
            var box = new Vector4(float.PositiveInfinity, float.PositiveInfinity, float.NegativeInfinity, float.NegativeInfinity);
            for (var t = _groupStarts[g]; t < GroupEnd(g); t++)
                box = new Vector4(MathF.Min(box.X, _boxes[t].X), MathF.Min(box.Y, _boxes[t].Y), MathF.Max(box.Z, _boxes[t].Z), MathF.Max(box.W, _boxes[t].W));
            _groupBoxes[g] = box;
        }
    }

    private int GroupEnd(int group) => group + 1 < _groupStarts.Length ? _groupStarts[group + 1] : TriangleCount;

    /// <summary>The squared horizontal distance from p to a box (zero inside it).</summary>
    private static float BoxDistance2(Vector4 box, Vector2 p)
    {
        var bx = MathF.Max(0f, MathF.Max(box.X - p.X, p.X - box.Z));
        var bz = MathF.Max(0f, MathF.Max(box.Y - p.Y, p.Y - box.W));
        return (bx * bx) + (bz * bz);
    }

    public static NavMeshData Empty { get; } = new([], [], 2f);

    public bool IsEmpty => _triangles.Length == 0;

    public int TriangleCount => _triangles.Length / 3;

    public int ComponentCount { get; }

    /// <summary>Largest distance at which a query start is moved onto the mesh (the agents' height).</summary>
    public float SnapRadius { get; }

    public int Vertex(int triangle, int corner) => _triangles[(3 * triangle) + corner];

    public Vector3 Position(int vertex) => _vertices[vertex];

    public Vector2 Flat(int triangle, int corner)
    {
        var v = _vertices[_triangles[(3 * triangle) + corner]];
        return new Vector2(v.X, v.Z);
    }

    public float Height(int triangle) => _vertices[_triangles[3 * triangle]].Y;

    /// <summary>The triangle across edge <paramref name="edge"/> (corner edge to corner edge + 1), or -1 at the boundary.</summary>
    public int Neighbour(int triangle, int edge) => _neighbours[(3 * triangle) + edge];

    public int Component(int triangle) => _component[triangle];

    /// <summary>The mesh point nearest (in 3D) to <paramref name="p"/> within <paramref name="maxDistance"/>.</summary>
    public bool TryNearest(Vector3 p, float maxDistance, out Vector3 point, out int triangle)
        => Nearest(p, -1, maxDistance, out point, out triangle);

    /// <summary>As <see cref="TryNearest"/>, over one connected component only and at any distance.</summary>
    public bool NearestInComponent(Vector3 p, int component, out Vector3 point, out int triangle)
        => Nearest(p, component, float.PositiveInfinity, out point, out triangle);

    public bool CalculatePath(Vector3 source, Vector3 target, NavMeshPath path)
    {
        if (!TryNearest(source, SnapRadius, out var start, out var startTriangle)) return false;
        NearestInComponent(target, _component[startTriangle], out var end, out var endTriangle);
        var reached = Vector2.Distance(new Vector2(target.X, target.Z), new Vector2(end.X, end.Z)) <= OnMeshTolerance
            && MathF.Abs(target.Y - end.Y) <= SnapRadius;
        _pathFinder ??= new NavMeshPathFinder(this);
        _pathFinder.FindCorners(startTriangle, start, endTriangle, end, path.CornerList);
        path.Status = reached ? NavMeshPathStatus.PathComplete : NavMeshPathStatus.PathPartial;
        return true;
    }

    /// <summary>The nearest boundary point of the source's part of the mesh, with the normal into the mesh.</summary>
    public bool FindClosestEdge(Vector3 source, out NavMeshHit hit)
    {
        hit = default;
        if (!TryNearest(source, SnapRadius, out var start, out var startTriangle)) return false;
        var component = _component[startTriangle];
        var p = new Vector2(start.X, start.Z);
        var best = float.PositiveInfinity;
        for (var t = 0; t < TriangleCount; t++)
        {
            if (_component[t] != component) continue;
            for (var k = 0; k < 3; k++)
            {
                if (Neighbour(t, k) >= 0) continue;
                Vector2 a = Flat(t, k), b = Flat(t, (k + 1) % 3);
                var q = Geometry2D.ClosestOnSegment(p, a, b);
                var d = Vector2.DistanceSquared(p, q);
                if (d >= best) continue;
                best = d;
                hit = new NavMeshHit
                {
                    Position = new Vector3(q.X, Height(t), q.Y),
                    Normal = InwardNormal(a, b),
                    Distance = MathF.Sqrt(d),
                    Mask = 1,
                    Hit = true,
                };
            }
        }
        return hit.Hit;
    }

    /// <summary>Walks from the source (snapped onto the mesh) towards the target; true when the walk leaves the mesh first.</summary>
    public bool Raycast(Vector3 source, Vector3 target, out NavMeshHit hit)
    {
        if (!TryNearest(source, SnapRadius, out var start, out var t))
        {
            hit = new NavMeshHit { Position = source, Hit = true };
            return true;
        }
        var s = new Vector2(start.X, start.Z);
        var d = new Vector2(target.X, target.Z) - s;
        var height = start.Y;
        for (var guard = 0; guard <= TriangleCount; guard++)
        {
            // Leave the convex triangle through the exit-facing edge the segment meets first.
            var exitT = float.PositiveInfinity;
            var exitEdge = -1;
            for (var k = 0; k < 3; k++)
            {
                Vector2 a = Flat(t, k), b = Flat(t, (k + 1) % 3);
                var outward = new Vector2(b.Y - a.Y, a.X - b.X);
                var facing = Vector2.Dot(d, outward);
                if (facing <= 0f) continue;
                var edgeT = Vector2.Dot(a - s, outward) / facing;
                if (edgeT >= exitT) continue;
                exitT = edgeT;
                exitEdge = k;
            }
            if (exitEdge < 0 || exitT >= 1f)
            {
                var end = s + d;
                hit = new NavMeshHit { Position = new Vector3(end.X, height, end.Y), Normal = Vector3.UnitY, Distance = d.Length(), Mask = 1, Hit = false };
                return false;
            }
            var next = Neighbour(t, exitEdge);
            if (next < 0)
            {
                var at = s + (d * MathF.Max(0f, exitT));
                hit = new NavMeshHit
                {
                    Position = new Vector3(at.X, height, at.Y),
                    Normal = InwardNormal(Flat(t, exitEdge), Flat(t, (exitEdge + 1) % 3)),
                    Distance = Vector2.Distance(s, at),
                    Mask = 1,
                    Hit = true,
                };
                return true;
            }
            t = next;
        }
        hit = new NavMeshHit { Position = start, Hit = true };
        return true;
    }

    public NavMeshTriangulation Triangulation()
    {
        var indices = new int[_triangles.Length];
        for (var i = 0; i < indices.Length; i += 3)
        {
            // Clockwise seen from above: the engine's front-face order for an upward-facing surface.
            indices[i] = _triangles[i];
            indices[i + 1] = _triangles[i + 2];
            indices[i + 2] = _triangles[i + 1];
        }
        return new NavMeshTriangulation([.. _vertices], indices, new int[TriangleCount]);
    }

    /// <summary>The horizontal unit normal from boundary edge a-b into the mesh.</summary>
    private static Vector3 InwardNormal(Vector2 a, Vector2 b)
    {
        // Counter-clockwise triangles: the inside is on the left of each edge.
        var along = Vector2.Normalize(b - a);
        return new Vector3(-along.Y, 0f, along.X);
    }

    private bool Nearest(Vector3 p, int component, float maxDistance, out Vector3 point, out int triangle)
    {
        point = p;
        triangle = -1;
        var flat = new Vector2(p.X, p.Z);
        var best = maxDistance * maxDistance;
        var found = false;
        for (var g = 0; g < _groupStarts.Length; g++)
        {
            var groupLower = BoxDistance2(_groupBoxes[g], flat);
            if (groupLower > best || (found && groupLower == best)) continue;
            for (var t = _groupStarts[g]; t < GroupEnd(g); t++)
            {
                if (component >= 0 && _component[t] != component) continue;
                var dy = p.Y - Height(t);
                var lower = BoxDistance2(_boxes[t], flat) + (dy * dy);
                if (lower > best || (found && lower == best)) continue;
                var q = Geometry2D.ClosestOnTriangle(flat, Flat(t, 0), Flat(t, 1), Flat(t, 2));
                var d = Vector2.DistanceSquared(flat, q) + (dy * dy);
                if (d > best || (found && d >= best)) continue;
                best = d;
                found = true;
                triangle = t;
                point = new Vector3(q.X, Height(t), q.Y);
            }
        }
        return found;
    }

    private void LinkNeighbours()
    {
        var edges = new Dictionary<long, int>(_triangles.Length);
        for (var i = 0; i < _triangles.Length; i++)
        {
            var t = i / 3;
            var next = (3 * t) + ((i + 1) % 3);
            edges[((long)_triangles[i] << 32) | (uint)_triangles[next]] = i;
        }
        for (var i = 0; i < _triangles.Length; i++)
        {
            var t = i / 3;
            var next = (3 * t) + ((i + 1) % 3);
            var twin = ((long)_triangles[next] << 32) | (uint)_triangles[i];
            _neighbours[i] = edges.TryGetValue(twin, out var j) ? j / 3 : -1;
        }
    }

    private int LabelComponents()
    {
        Array.Fill(_component, -1);
        var stack = new Stack<int>();
        var label = 0;
        for (var seed = 0; seed < _component.Length; seed++)
        {
            if (_component[seed] >= 0) continue;
            _component[seed] = label;
            stack.Push(seed);
            while (stack.Count > 0)
            {
                var t = stack.Pop();
                for (var k = 0; k < 3; k++)
                {
                    var n = _neighbours[(3 * t) + k];
                    if (n < 0 || _component[n] >= 0) continue;
                    _component[n] = label;
                    stack.Push(n);
                }
            }
            label++;
        }
        return label;
    }
}
