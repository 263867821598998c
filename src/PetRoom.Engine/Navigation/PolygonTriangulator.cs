using Clipper2Lib;

namespace PetRoom.Engine;

/// <summary>
/// Triangulates a polygon with holes on the integer grid: each hole is bridged into the outer boundary
/// (<c>.Holes</c>), the one ring left is ear-clipped and Delaunay edge flips then even out the triangles
/// (<c>.Ears</c>). Every orientation and circle test is exact integer arithmetic, so on proper input the
/// triangles never overlap and their areas add up to the polygon's, however concave it is. Buffers are kept
/// between calls (one triangulator per mesh builder).
/// </summary>
internal sealed partial class PolygonTriangulator
{
    /// <summary>Twice the area (grid units) by which a loose ear may overshoot: 1 cm².</summary>
    private const long Sliver = 2 * 10_000;

    // The ring as linked nodes; bridges add second nodes at existing positions (same output vertex).
    private readonly List<long> _x = [];
    private readonly List<long> _y = [];
    private readonly List<int> _prev = [];
    private readonly List<int> _next = [];
    private readonly List<int> _vertex = [];
    private readonly List<(int Node, long MaxX, long Y)> _holes = [];
    private readonly List<int> _rings = [];
    private readonly List<int> _byX = [];
    private readonly List<(int Edge, long Along, int Vertex)> _inserts = [];
    private readonly Comparison<int> _compareX;
    private readonly Dictionary<Point64, int> _vertexOf = [];
    private readonly Dictionary<long, int> _halfEdges = [];
    private readonly List<int> _twin = [];
    private readonly Stack<int> _toCheck = new();

    public PolygonTriangulator()
    {
        _compareX = (a, b) => _x[a].CompareTo(_x[b]);
    }

    /// <summary>
    /// Appends the triangles (counter-clockwise, indices into <paramref name="vertices"/>, to which the used
    /// points are appended) of <paramref name="outer"/> minus <paramref name="holes"/>. Holes must lie inside the
    /// outer boundary and not cross it or each other (as polygon clipping produces them). False when the
    /// triangles do not cover the polygon exactly, which only malformed input causes.
    /// </summary>
    public bool Triangulate(Path64 outer, IReadOnlyList<Path64> holes, List<Point64> vertices, List<int> triangles)
    {
        _x.Clear(); _y.Clear(); _prev.Clear(); _next.Clear(); _vertex.Clear(); _holes.Clear(); _vertexOf.Clear();
        var firstTriangle = triangles.Count;
        var start = AddRing(outer, counterClockwise: true, vertices);
        if (start < 0) return true;
        _rings.Clear();
        foreach (var hole in holes)
        {
            var h = AddRing(hole, counterClockwise: false, vertices);
            if (h >= 0) _rings.Add(h);
        }
        SnapNearTouches();
        var expected = RingArea(start);
        foreach (var h in _rings)
        {
            expected += RingArea(h);
            _holes.Add(Rightmost(h));
        }
        // Right to left, so that a later hole's bridge may end on an earlier, already bridged, hole.
        _holes.Sort(static (a, b) => b.MaxX != a.MaxX ? b.MaxX.CompareTo(a.MaxX) : a.Y.CompareTo(b.Y));
        foreach (var hole in _holes)
        {
            var touch = FindTouch(hole.Node, start);
            if (touch >= 0)
            {
                Pinch(touch, hole.Node);
                continue;
            }
            var bridge = FindBridge(hole.Node, start);
            if (bridge >= 0) Splice(bridge, hole.Node);
        }
        var complete = ClipEars(start, expected, triangles);
        FlipToDelaunay(vertices, triangles, firstTriangle);

        Int128 covered = 0;
        for (var t = firstTriangle; t < triangles.Count; t += 3)
            covered += Cross(vertices[triangles[t]], vertices[triangles[t + 1]], vertices[triangles[t + 2]]);
        return complete && covered == expected;
    }

    /// <summary>Twice the signed area (positive counter-clockwise).</summary>
    public static Int128 DoubleArea(Path64 path)
    {
        Int128 sum = 0;
        for (int i = 0, j = path.Count - 1; i < path.Count; j = i++)
            sum += ((Int128)path[j].X * path[i].Y) - ((Int128)path[i].X * path[j].Y);
        return sum;
    }

    private int AddRing(Path64 path, bool counterClockwise, List<Point64> vertices)
    {
        var area = DoubleArea(path);
        if (area == 0 || path.Count < 3) return -1;
        var reverse = area > 0 != counterClockwise;
        var first = -1;
        var last = -1;
        for (var k = 0; k < path.Count; k++)
        {
            var p = path[reverse ? path.Count - 1 - k : k];
            if (last >= 0 && _x[last] == p.X && _y[last] == p.Y) continue;
            if (!_vertexOf.TryGetValue(p, out var v))
            {
                v = vertices.Count;
                vertices.Add(p);
                _vertexOf[p] = v;
            }
            var n = NewNode(p.X, p.Y, v);
            if (first < 0) first = n;
            else Link(last, n);
            last = n;
        }
        if (_x[last] == _x[first] && _y[last] == _y[first] && last != first)
        {
            // Closing point repeated: drop it.
            var beforeLast = _prev[last];
            Link(beforeLast, first);
        }
        else
        {
            Link(last, first);
        }
        return first;
    }

    private int NewNode(long x, long y, int vertex)
    {
        _x.Add(x); _y.Add(y); _vertex.Add(vertex); _prev.Add(-1); _next.Add(-1);
        return _x.Count - 1;
    }

    private void Link(int a, int b)
    {
        _next[a] = b;
        _prev[b] = a;
    }

    internal static long Cross(Point64 a, Point64 b, Point64 c) => Cross(a.X, a.Y, b.X, b.Y, c.X, c.Y);

    internal static long Cross(long ax, long ay, long bx, long by, long cx, long cy) => ((bx - ax) * (cy - ay)) - ((by - ay) * (cx - ax));
}
