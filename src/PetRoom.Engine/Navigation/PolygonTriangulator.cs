using Clipper2Lib;

namespace PetRoom.Engine;

/// <summary>
/// Triangulates a polygon with holes on the integer grid: each hole is bridged into the outer boundary, the
/// one ring left is ear-clipped, and Delaunay edge flips then even out the triangles. Every orientation and
/// circle test is exact integer arithmetic, so the triangles never overlap and their areas add up to the
/// polygon's, however concave the input. Buffers are kept between calls (one triangulator per mesh builder).
/// </summary>
internal sealed class PolygonTriangulator
{
    // The ring as linked nodes; bridges add second nodes at existing positions (same output vertex).
    private readonly List<long> _x = [];
    private readonly List<long> _y = [];
    private readonly List<int> _prev = [];
    private readonly List<int> _next = [];
    private readonly List<int> _vertex = [];
    private readonly List<(int Node, long MaxX, long Y)> _holes = [];
    private readonly Dictionary<Point64, int> _vertexOf = [];
    private readonly Dictionary<long, int> _halfEdges = [];
    private readonly Stack<long> _toCheck = new();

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
        Int128 expected = DoubleArea(outer);
        if (expected < 0) expected = -expected;
        foreach (var hole in holes)
        {
            var h = AddRing(hole, counterClockwise: false, vertices);
            if (h < 0) continue;
            var a = DoubleArea(hole);
            expected -= a < 0 ? -a : a;
            _holes.Add(Rightmost(h));
        }
        // Right to left, so that a later hole's bridge may end on an earlier, already bridged, hole.
        _holes.Sort(static (a, b) => b.MaxX != a.MaxX ? b.MaxX.CompareTo(a.MaxX) : a.Y.CompareTo(b.Y));
        foreach (var hole in _holes)
        {
            var bridge = FindBridge(hole.Node, start);
            if (bridge >= 0) Splice(bridge, hole.Node);
        }
        var complete = ClipEars(start, triangles);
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

    private (int Node, long MaxX, long Y) Rightmost(int start)
    {
        var best = start;
        for (var n = _next[start]; n != start; n = _next[n])
            if (_x[n] > _x[best] || (_x[n] == _x[best] && _y[n] < _y[best])) best = n;
        return (best, _x[best], _y[best]);
    }

    /// <summary>A ring node visible from hole node <paramref name="m"/>: cast a ray towards +x, then pick the vertex in the way with the smallest angle.</summary>
    private int FindBridge(int m, int start)
    {
        long mx = _x[m], my = _y[m];
        var hitX = double.PositiveInfinity;
        var edge = -1;
        var p = start;
        do
        {
            var q = _next[p];
            // Only edges going up: the ring's inside is on their left, so the ray leaves the inside through them.
            if (_y[p] <= my && my <= _y[q] && _y[p] != _y[q])
            {
                var x = _x[p] + ((double)(my - _y[p]) * (_x[q] - _x[p]) / (_y[q] - _y[p]));
                if (x >= mx && x < hitX)
                {
                    hitX = x;
                    edge = p;
                }
            }
            p = q;
        }
        while (p != start);
        if (edge < 0) return -1;

        var candidate = _x[edge] >= _x[_next[edge]] ? edge : _next[edge];
        long cx = _x[candidate], cy = _y[candidate];
        var best = -1;
        long bestDy = 0, bestDx = 1;
        p = start;
        do
        {
            long px = _x[p], py = _y[p];
            if (px > mx && (p == candidate || InTriangle(mx, my, hitX, my, cx, cy, px, py)) && LocallyInside(p, mx, my))
            {
                long dy = Math.Abs(py - my), dx = px - mx;
                // Smaller angle to the ray first (dy/dx), then the nearer vertex.
                var order = ((Int128)dy * bestDx).CompareTo((Int128)bestDy * dx);
                if (best < 0 || order < 0 || (order == 0 && dx < bestDx))
                {
                    best = p;
                    bestDy = dy;
                    bestDx = dx;
                }
            }
            p = _next[p];
        }
        while (p != start);
        return best >= 0 ? best : candidate;
    }

    private static bool InTriangle(long ax, long ay, double bx, long by, long cx, long cy, long px, long py)
    {
        // Either winding: p must be on the same side of all three edges (or on one).
        var d1 = ((bx - ax) * (py - ay)) - ((double)(by - ay) * (px - ax));
        var d2 = ((cx - bx) * (py - by)) - ((cy - by) * (px - bx));
        var d3 = ((double)(ax - cx) * (py - cy)) - ((double)(ay - cy) * (px - cx));
        var hasNeg = d1 < 0 || d2 < 0 || d3 < 0;
        var hasPos = d1 > 0 || d2 > 0 || d3 > 0;
        return !(hasNeg && hasPos);
    }

    /// <summary>Whether the direction from node r towards (x, y) points into the ring's inside at r.</summary>
    private bool LocallyInside(int r, long x, long y)
    {
        int a = _prev[r], b = _next[r];
        var inLeft = Cross(_x[a], _y[a], _x[r], _y[r], x, y) > 0;
        var inRight = Cross(_x[r], _y[r], _x[b], _y[b], x, y) > 0;
        return Cross(_x[a], _y[a], _x[r], _y[r], _x[b], _y[b]) >= 0 ? inLeft && inRight : inLeft || inRight;
    }

    /// <summary>Joins the hole ring at <paramref name="m"/> to the ring at <paramref name="p"/> with a two-way bridge.</summary>
    private void Splice(int p, int m)
    {
        var m2 = NewNode(_x[m], _y[m], _vertex[m]);
        var p2 = NewNode(_x[p], _y[p], _vertex[p]);
        int pNext = _next[p], mPrev = _prev[m];
        Link(p, m);
        Link(mPrev, m2);
        Link(m2, p2);
        Link(p2, pNext);
    }

    private bool ClipEars(int start, List<int> triangles)
    {
        var ear = start;
        var stop = ear;
        var remaining = 1;
        for (var n = _next[start]; n != start; n = _next[n]) remaining++;
        while (remaining > 3)
        {
            int prev = _prev[ear], next = _next[ear];
            if (IsEar(ear))
            {
                triangles.Add(_vertex[prev]);
                triangles.Add(_vertex[ear]);
                triangles.Add(_vertex[next]);
                Link(prev, next);
                remaining--;
                // Skipping a node spreads the clipping around the ring, which gives fewer slivers.
                ear = _next[next];
                stop = ear;
                continue;
            }
            ear = next;
            if (ear != stop) continue;
            // A full turn without an ear: only degenerate nodes (zero-length edges, spikes) can cause it.
            if (!RemoveDegenerate(ear, ref remaining)) return false;
            ear = _next[ear];
            stop = ear;
        }
        int a = _prev[ear], c = _next[ear];
        if (Cross(_x[a], _y[a], _x[ear], _y[ear], _x[c], _y[c]) > 0)
        {
            triangles.Add(_vertex[a]);
            triangles.Add(_vertex[ear]);
            triangles.Add(_vertex[c]);
        }
        return true;
    }

    private bool RemoveDegenerate(int start, ref int remaining)
    {
        var n = start;
        do
        {
            int a = _prev[n], b = _next[n];
            var samePosition = _x[n] == _x[b] && _y[n] == _y[b];
            var spike = _x[a] == _x[b] && _y[a] == _y[b];
            if (samePosition || spike)
            {
                Link(a, b);
                remaining--;
                if (spike && remaining > 3)
                {
                    Link(a, _next[b]);
                    remaining--;
                }
                return true;
            }
            n = b;
        }
        while (n != start);
        return false;
    }

    private bool IsEar(int b)
    {
        int a = _prev[b], c = _next[b];
        long ax = _x[a], ay = _y[a], bx = _x[b], by = _y[b], cx = _x[c], cy = _y[c];
        if (Cross(ax, ay, bx, by, cx, cy) <= 0) return false;
        for (var p = _next[c]; p != a; p = _next[p])
        {
            long px = _x[p], py = _y[p];
            if (px == ax && py == ay) { if (EntersCorner(p, ax, ay, bx, by, cx, cy)) return false; continue; }
            if (px == bx && py == by) { if (EntersCorner(p, bx, by, cx, cy, ax, ay)) return false; continue; }
            if (px == cx && py == cy) { if (EntersCorner(p, cx, cy, ax, ay, bx, by)) return false; continue; }
            if (Cross(ax, ay, bx, by, px, py) >= 0 && Cross(bx, by, cx, cy, px, py) >= 0 && Cross(cx, cy, ax, ay, px, py) >= 0) return false;
        }
        return true;
    }

    /// <summary>
    /// For a bridge twin p sitting on triangle corner (x, y) whose sides run towards (ux, uy) and then (vx, vy)
    /// counter-clockwise: whether one of p's edges goes strictly into the triangle.
    /// </summary>
    private bool EntersCorner(int p, long x, long y, long ux, long uy, long vx, long vy)
    {
        return Inside(_prev[p]) || Inside(_next[p]);

        bool Inside(int q) => Cross(x, y, ux, uy, _x[q], _y[q]) > 0 && Cross(x, y, _x[q], _y[q], vx, vy) > 0;
    }

    private void FlipToDelaunay(List<Point64> vertices, List<int> triangles, int firstTriangle)
    {
        _halfEdges.Clear();
        _toCheck.Clear();
        for (var t = firstTriangle; t < triangles.Count; t += 3)
        {
            for (var k = 0; k < 3; k++)
            {
                var key = Key(triangles[t + k], triangles[t + ((k + 1) % 3)]);
                _halfEdges[key] = t;
                _toCheck.Push(key);
            }
        }
        // Exact tests make the flips terminate; the budget only guards against malformed input.
        var budget = 20 * (triangles.Count - firstTriangle) + 100;
        while (_toCheck.Count > 0 && budget-- > 0)
        {
            var key = _toCheck.Pop();
            int u = (int)(key >> 32), v = (int)(uint)key;
            if (!_halfEdges.TryGetValue(key, out var ta) || !_halfEdges.TryGetValue(Key(v, u), out var tb)) continue;
            var p = Opposite(triangles, ta, u, v);
            var q = Opposite(triangles, tb, v, u);
            Point64 pu = vertices[u], pv = vertices[v], pp = vertices[p], pq = vertices[q];
            if (!InCircle(pu, pv, pp, pq)) continue;
            // The new diagonal p-q must leave two proper counter-clockwise triangles.
            if (Cross(pu, pq, pp) <= 0 || Cross(pq, pv, pp) <= 0) continue;
            SetTriangle(triangles, ta, u, q, p);
            SetTriangle(triangles, tb, q, v, p);
            _halfEdges.Remove(key);
            _halfEdges.Remove(Key(v, u));
            _toCheck.Push(Key(u, q));
            _toCheck.Push(Key(q, v));
            _toCheck.Push(Key(v, p));
            _toCheck.Push(Key(p, u));
        }
    }

    private void SetTriangle(List<int> triangles, int t, int a, int b, int c)
    {
        triangles[t] = a;
        triangles[t + 1] = b;
        triangles[t + 2] = c;
        _halfEdges[Key(a, b)] = t;
        _halfEdges[Key(b, c)] = t;
        _halfEdges[Key(c, a)] = t;
    }

    private static int Opposite(List<int> triangles, int t, int u, int v)
    {
        for (var k = 0; k < 3; k++)
        {
            var a = triangles[t + k];
            if (a != u && a != v) return a;
        }
        throw new InvalidOperationException("degenerate triangle");
    }

    private static long Key(int from, int to) => ((long)from << 32) | (uint)to;

    /// <summary>Whether d lies strictly inside the circle through the counter-clockwise a, b, c.</summary>
    private static bool InCircle(Point64 a, Point64 b, Point64 c, Point64 d)
    {
        Int128 adx = a.X - d.X, ady = a.Y - d.Y, bdx = b.X - d.X, bdy = b.Y - d.Y, cdx = c.X - d.X, cdy = c.Y - d.Y;
        var ad = (adx * adx) + (ady * ady);
        var bd = (bdx * bdx) + (bdy * bdy);
        var cd = (cdx * cdx) + (cdy * cdy);
        var det = (adx * ((bdy * cd) - (bd * cdy))) - (ady * ((bdx * cd) - (bd * cdx))) + (ad * ((bdx * cdy) - (bdy * cdx)));
        return det > 0;
    }

    private static long Cross(Point64 a, Point64 b, Point64 c) => Cross(a.X, a.Y, b.X, b.Y, c.X, c.Y);

    private static long Cross(long ax, long ay, long bx, long by, long cx, long cy) => ((bx - ax) * (cy - ay)) - ((by - ay) * (cx - ax));
}
