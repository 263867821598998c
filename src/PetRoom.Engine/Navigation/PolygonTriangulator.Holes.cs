namespace PetRoom.Engine;

/// <summary>Joining the holes into the outer ring: near misses made exact, touching holes pinched in, others bridged.</summary>
internal sealed partial class PolygonTriangulator
{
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

    /// <summary>
    /// Whether the direction from node r towards (x, y) points into the ring's inside at r; with
    /// <paramref name="alongEdges"/>, along the corner's own edges counts as inside too.
    /// </summary>
    private bool LocallyInside(int r, long x, long y, bool alongEdges = false)
    {
        int a = _prev[r], b = _next[r];
        // Exact integers: "> 0" is ">= 1".
        var least = alongEdges ? 0 : 1;
        var inLeft = Cross(_x[a], _y[a], _x[r], _y[r], x, y) >= least;
        var inRight = Cross(_x[r], _y[r], _x[b], _y[b], x, y) >= least;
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
}
