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

    /// <summary>
    /// Clipping rounds its results to the grid, so a vertex of one boundary can end up a fraction of a step
    /// across another boundary's edge. Every vertex within one step of an edge it is not on is put into that
    /// edge, which makes such near misses exact touches (handled as pinches) instead of crossings.
    /// </summary>
    private void SnapNearTouches()
    {
        var count = _x.Count;
        _byX.Clear();
        for (var i = 0; i < count; i++) _byX.Add(i);
        _byX.Sort(_compareX);
        _inserts.Clear();
        for (var p = 0; p < count; p++)
        {
            var q = _next[p];
            long minX = Math.Min(_x[p], _x[q]) - 1, maxX = Math.Max(_x[p], _x[q]) + 1;
            long minY = Math.Min(_y[p], _y[q]) - 1, maxY = Math.Max(_y[p], _y[q]) + 1;
            for (var k = FirstAtOrRight(minX); k < count && _x[_byX[k]] <= maxX; k++)
            {
                var v = _byX[k];
                if (_y[v] < minY || _y[v] > maxY || SamePosition(v, p) || SamePosition(v, q)) continue;
                var along = ((_x[v] - _x[p]) * (_x[q] - _x[p])) + ((_y[v] - _y[p]) * (_y[q] - _y[p]));
                // Two boundaries running side by side within a step are left as they are: snapping each onto the
                // other would make them cross.
                if (Near(v, p, q) && !Near(p, _prev[v], v) && !Near(p, v, _next[v]) && !Near(q, _prev[v], v) && !Near(q, v, _next[v]))
                    _inserts.Add((p, along, v));
            }
        }
        if (_inserts.Count == 0) return;
        _inserts.Sort(static (a, b) => a.Edge != b.Edge ? a.Edge.CompareTo(b.Edge) : a.Along.CompareTo(b.Along));
        int edgeNow = -1, after = -1;
        foreach (var (edge, _, v) in _inserts)
        {
            // Points on one edge go in one after the other, in order along it.
            if (edge != edgeNow) edgeNow = after = edge;
            if (SamePosition(after, v) || SamePosition(_next[after], v)) continue;
            var n = NewNode(_x[v], _y[v], _vertex[v]);
            var q = _next[after];
            Link(after, n);
            Link(n, q);
            after = n;
        }
    }

    /// <summary>Whether node v lies within one grid step of the inside of segment p-q.</summary>
    private bool Near(int v, int p, int q)
    {
        long dx = _x[q] - _x[p], dy = _y[q] - _y[p], vx = _x[v] - _x[p], vy = _y[v] - _y[p];
        var along = (vx * dx) + (vy * dy);
        var length2 = (dx * dx) + (dy * dy);
        if (along <= 0 || along >= length2) return false;
        Int128 cross = (dx * vy) - (dy * vx);
        return cross * cross <= length2;
    }

    private int FirstAtOrRight(long x)
    {
        int lo = 0, hi = _byX.Count;
        while (lo < hi)
        {
            var mid = (lo + hi) >>> 1;
            if (_x[_byX[mid]] < x) lo = mid + 1;
            else hi = mid;
        }
        return lo;
    }

    private Int128 RingArea(int start)
    {
        Int128 sum = 0;
        var n = start;
        do
        {
            var m = _next[n];
            sum += ((Int128)_x[n] * _y[m]) - ((Int128)_x[m] * _y[n]);
            n = m;
        }
        while (n != start);
        return sum;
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

    /// <summary>
    /// Where hole node <paramref name="m"/> touches the ring (clipping leaves holes touching the boundary or each
    /// other at a point): the ring node at its position whose corner the hole fits in, or a node newly put into
    /// the edge it lies on. -1 when it touches nothing.
    /// </summary>
    private int FindTouch(int m, int start)
    {
        long mx = _x[m], my = _y[m];
        int toward = _next[m];
        var p = start;
        do
        {
            var q = _next[p];
            if (_x[p] == mx && _y[p] == my)
            {
                if (LocallyInside(p, _x[toward], _y[toward])) return p;
            }
            else if (!(_x[q] == mx && _y[q] == my) && OnSegment(p, q, mx, my))
            {
                var n = NewNode(mx, my, _vertex[m]);
                Link(p, n);
                Link(n, q);
                return n;
            }
            p = q;
        }
        while (p != start);
        return -1;
    }

    private bool OnSegment(int p, int q, long x, long y)
    {
        if (Cross(_x[p], _y[p], _x[q], _y[q], x, y) != 0) return false;
        return x >= Math.Min(_x[p], _x[q]) && x <= Math.Max(_x[p], _x[q]) && y >= Math.Min(_y[p], _y[q]) && y <= Math.Max(_y[p], _y[q]);
    }

    /// <summary>Joins the hole ring at <paramref name="m"/> into the ring at node <paramref name="v"/> of the same position: the ring passes that point twice.</summary>
    private void Pinch(int v, int m)
    {
        var v2 = NewNode(_x[v], _y[v], _vertex[v]);
        int vNext = _next[v], mNext = _next[m], mPrev = _prev[m];
        Link(v, mNext);
        Link(mPrev, v2);
        Link(v2, vNext);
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

    /// <summary>As <see cref="LocallyInside"/>, but along the corner's own edges counts as inside.</summary>
    private bool Leaves(int r, long x, long y)
    {
        int a = _prev[r], b = _next[r];
        var inLeft = Cross(_x[a], _y[a], _x[r], _y[r], x, y) >= 0;
        var inRight = Cross(_x[r], _y[r], _x[b], _y[b], x, y) >= 0;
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

    /// <summary>
    /// Clips ears until the ring's area (twice, exact) is used up. An ear larger than what is left would reach
    /// outside the polygon, which only the zero-width channels of touching boundaries allow; such ears are refused.
    /// </summary>
    private bool ClipEars(int start, Int128 area, List<int> triangles)
    {
        var ear = start;
        var stop = ear;
        var relaxed = false;
        var remaining = 1;
        for (var n = _next[start]; n != start; n = _next[n]) remaining++;
        while (remaining >= 3 && area > 0)
        {
            if (DropDegenerate(ref ear, ref remaining))
            {
                stop = ear;
                continue;
            }
            int prev = _prev[ear], next = _next[ear];
            var size = Cross(_x[prev], _y[prev], _x[ear], _y[ear], _x[next], _y[next]);
            if (size <= area + (relaxed ? Sliver : 0) && (remaining == 3 ? size > 0 : IsEar(ear, relaxed)))
            {
                triangles.Add(_vertex[prev]);
                triangles.Add(_vertex[ear]);
                triangles.Add(_vertex[next]);
                Link(prev, next);
                remaining--;
                area -= size;
                // Skipping a node spreads the clipping around the ring, which gives fewer slivers.
                ear = _next[next];
                stop = ear;
                continue;
            }
            ear = next;
            if (ear != stop) continue;
            // A full turn without an ear: the ring is not a proper polygon (clipping rounded two boundaries into
            // each other). Go on with looser ears, which may overlap by a sliver there, rather than lose the rest.
            if (relaxed) return false;
            relaxed = true;
        }
        return area == 0;
    }

    /// <summary>
    /// Removes a zero-length edge after <paramref name="node"/>, or the spike <paramref name="node"/> tips (a
    /// zero-width channel that ear clipping next to a touching point leaves). Neither holds area; left in the
    /// ring, a spike would let a later ear reach across it.
    /// </summary>
    private bool DropDegenerate(ref int node, ref int remaining)
    {
        int prev = _prev[node], next = _next[node];
        if (SamePosition(node, next))
        {
            Link(node, _next[next]);
            remaining--;
            return true;
        }
        if (!SamePosition(prev, next)) return false;
        Link(prev, _next[next]);
        remaining -= 2;
        node = prev;
        return true;
    }

    private bool SamePosition(int a, int b) => _x[a] == _x[b] && _y[a] == _y[b];

    /// <summary>
    /// Whether b's triangle can be cut off: convex, its cut a-c leaving both ends into the inside, and no other
    /// node in it or on it. Relaxed, only nodes strictly inside count, for rings that are not proper polygons.
    /// </summary>
    private bool IsEar(int b, bool relaxed)
    {
        int a = _prev[b], c = _next[b];
        long ax = _x[a], ay = _y[a], bx = _x[b], by = _y[b], cx = _x[c], cy = _y[c];
        if (Cross(ax, ay, bx, by, cx, cy) <= 0) return false;
        // Boundaries that pass a hair's breadth from each other (rounding in clipping) could otherwise slip an
        // ear over a neighbouring edge.
        if (!relaxed && (!Leaves(a, cx, cy) || !Leaves(c, ax, ay))) return false;
        var edge = relaxed ? 1 : 0;
        for (var p = _next[c]; p != a; p = _next[p])
        {
            long px = _x[p], py = _y[p];
            if (px == ax && py == ay) { if (EntersCorner(p, ax, ay, bx, by, cx, cy)) return false; continue; }
            if (px == bx && py == by) { if (EntersCorner(p, bx, by, cx, cy, ax, ay)) return false; continue; }
            if (px == cx && py == cy) { if (EntersCorner(p, cx, cy, ax, ay, bx, by)) return false; continue; }
            if (Cross(ax, ay, bx, by, px, py) >= edge && Cross(bx, by, cx, cy, px, py) >= edge && Cross(cx, cy, ax, ay, px, py) >= edge) return false;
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

    /// <summary>Lawson flips over half-edges: each inner edge whose far vertex lies inside the circle is turned.</summary>
    private void FlipToDelaunay(List<Point64> vertices, List<int> triangles, int first)
    {
        var count = triangles.Count - first;
        _halfEdges.Clear();
        _halfEdges.EnsureCapacity(count);
        _twin.Clear();
        _toCheck.Clear();
        for (var h = 0; h < count; h++) _halfEdges[Key(At(triangles, first, h), At(triangles, first, Next(h)))] = h;
        for (var h = 0; h < count; h++)
        {
            var twin = _halfEdges.TryGetValue(Key(At(triangles, first, Next(h)), At(triangles, first, h)), out var g) ? g : -1;
            _twin.Add(twin);
            if (twin > h) _toCheck.Push(h);
        }
        // Exact tests make the flips terminate; the budget only guards against malformed input.
        var budget = (20 * count) + 100;
        while (_toCheck.Count > 0 && budget-- > 0)
        {
            var a0 = _toCheck.Pop();
            var b0 = _twin[a0];
            if (b0 < 0) continue;
            int a1 = Next(a0), a2 = Next(a1), b1 = Next(b0), b2 = Next(b1);
            int u = At(triangles, first, a0), v = At(triangles, first, a1), p = At(triangles, first, a2), q = At(triangles, first, b2);
            Point64 pu = vertices[u], pv = vertices[v], pp = vertices[p], pq = vertices[q];
            if (!InCircle(pu, pv, pp, pq)) continue;
            // The new diagonal p-q must leave two proper counter-clockwise triangles.
            if (Cross(pu, pq, pp) <= 0 || Cross(pq, pv, pp) <= 0) continue;
            int ta1 = _twin[a1], ta2 = _twin[a2], tb1 = _twin[b1], tb2 = _twin[b2];
            // (u, v, p) and (v, u, q) become (u, q, p) and (q, v, p); a0..a2 and b0..b2 keep their slots.
            int ta = a0 - (a0 % 3), tb = b0 - (b0 % 3);
            triangles[first + ta] = u; triangles[first + ta + 1] = q; triangles[first + ta + 2] = p;
            triangles[first + tb] = q; triangles[first + tb + 1] = v; triangles[first + tb + 2] = p;
            SetTwin(ta, tb1);
            SetTwin(ta + 1, tb + 2);
            SetTwin(ta + 2, ta2);
            SetTwin(tb, tb2);
            SetTwin(tb + 1, ta1);
            _toCheck.Push(ta);
            _toCheck.Push(ta + 2);
            _toCheck.Push(tb);
            _toCheck.Push(tb + 1);
        }
    }

    private void SetTwin(int h, int g)
    {
        _twin[h] = g;
        if (g >= 0) _twin[g] = h;
    }

    private static int Next(int h) => h - (h % 3) + ((h + 1) % 3);

    private static int At(List<int> triangles, int first, int h) => triangles[first + h];

    private static long Key(int from, int to) => ((long)from << 32) | (uint)to;

    /// <summary>Whether d lies strictly inside the circle through the counter-clockwise a, b, c.</summary>
    private static bool InCircle(Point64 a, Point64 b, Point64 c, Point64 d)
    {
        // Doubles decide unless the result is within their rounding error; then exact integers do.
        double fax = a.X - d.X, fay = a.Y - d.Y, fbx = b.X - d.X, fby = b.Y - d.Y, fcx = c.X - d.X, fcy = c.Y - d.Y;
        double fa = (fax * fax) + (fay * fay), fb = (fbx * fbx) + (fby * fby), fc = (fcx * fcx) + (fcy * fcy);
        double bc = (fbx * fcy) - (fcx * fby), ca = (fcx * fay) - (fax * fcy), ab = (fax * fby) - (fbx * fay);
        var estimate = (fa * bc) + (fb * ca) + (fc * ab);
        var magnitude = (fa * (Math.Abs(fbx * fcy) + Math.Abs(fcx * fby)))
            + (fb * (Math.Abs(fcx * fay) + Math.Abs(fax * fcy)))
            + (fc * (Math.Abs(fax * fby) + Math.Abs(fbx * fay)));
        if (Math.Abs(estimate) > magnitude * 1e-12) return estimate > 0;
        return ExactInCircle(a, b, c, d);
    }

    private static bool ExactInCircle(Point64 a, Point64 b, Point64 c, Point64 d)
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
