using Clipper2Lib;

namespace PetRoom.Engine;

/// <summary>Ear clipping of the joined ring and the Delaunay flips after it.</summary>
internal sealed partial class PolygonTriangulator
{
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
        if (!relaxed && (!LocallyInside(a, cx, cy, alongEdges: true) || !LocallyInside(c, ax, ay, alongEdges: true))) return false;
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
}
