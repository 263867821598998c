using System.Numerics;

namespace PetRoom.Engine;

/// <summary>
/// A* over the mesh's triangles (entering each through the nearest point of its edge), then the funnel pass that pulls the
/// triangle corridor tight into corner points. Scratch buffers live as long as the mesh, so a query
/// allocates nothing but what the caller's path needs.
/// </summary>
internal sealed class NavMeshPathFinder
{
    private const float SamePoint = 1e-6f;

    /// <summary>Share of an edge's length at each end that the search does not enter through.</summary>
    private const float EdgeInset = 0.05f;

    /// <summary>Sine of the largest turn that still counts as going straight on.</summary>
    private const float Straight = 1e-5f;

    /// <summary>How near (metres) to an edge the apex counts as on it.</summary>
    private const float OnEdge = 1e-5f;

    private readonly NavMeshData _mesh;
    private readonly float[] _cost;
    private readonly int[] _parent;
    private readonly int[] _seen;
    private readonly int[] _closed;
    private readonly Vector2[] _entry;
    private readonly PriorityQueue<int, float> _open = new();
    private readonly List<int> _corridor = [];
    private readonly List<Vector2> _left = [];
    private readonly List<Vector2> _right = [];
    private int _generation;

    public NavMeshPathFinder(NavMeshData mesh)
    {
        _mesh = mesh;
        var n = mesh.TriangleCount;
        _cost = new float[n];
        _parent = new int[n];
        _seen = new int[n];
        _closed = new int[n];
        _entry = new Vector2[n];
    }

    /// <summary>Writes the corners from <paramref name="start"/> to <paramref name="end"/>, both on the mesh and in one component.</summary>
    public void FindCorners(int startTriangle, Vector3 start, int endTriangle, Vector3 end, List<Vector3> corners)
    {
        corners.Clear();
        var s = new Vector2(start.X, start.Z);
        var e = new Vector2(end.X, end.Z);
        if (!Search(startTriangle, s, endTriangle, e))
        {
            // Cannot happen for ends in one component; a lone start point is still a valid answer.
            corners.Add(start);
            return;
        }
        BuildPortals(s, e);
        Funnel(start.Y, corners);
    }

    private bool Search(int start, Vector2 s, int goal, Vector2 e)
    {
        if (++_generation == int.MaxValue)
        {
            Array.Clear(_seen);
            Array.Clear(_closed);
            _generation = 1;
        }
        _open.Clear();
        _corridor.Clear();
        _seen[start] = _generation;
        _cost[start] = 0f;
        _parent[start] = -1;
        _entry[start] = s;
        _open.Enqueue(start, Vector2.Distance(s, e));
        var found = false;
        while (_open.TryDequeue(out var t, out _))
        {
            if (_closed[t] == _generation) continue;
            _closed[t] = _generation;
            if (t == goal)
            {
                found = true;
                break;
            }
            for (var k = 0; k < 3; k++)
            {
                var n = _mesh.Neighbour(t, k);
                if (n < 0 || _closed[n] == _generation) continue;
                // Enter the next triangle where its edge is nearest to where this one was entered (kept off the
                // edge's ends): nearer the pulled-tight way than the edge's midpoint, most of all where small tiles
                // split the floor into many edges.
                Vector2 a = _mesh.Flat(t, k), b = _mesh.Flat(t, (k + 1) % 3);
                var mid = Geometry2D.ClosestOnSegment(_entry[t], Vector2.Lerp(a, b, EdgeInset), Vector2.Lerp(a, b, 1f - EdgeInset));
                var cost = _cost[t] + Vector2.Distance(_entry[t], mid);
                if (_seen[n] == _generation && cost >= _cost[n]) continue;
                _seen[n] = _generation;
                _cost[n] = cost;
                _parent[n] = t;
                _entry[n] = mid;
                _open.Enqueue(n, cost + Vector2.Distance(mid, e));
            }
        }
        if (!found) return false;
        for (var t = goal; t >= 0; t = _parent[t]) _corridor.Add(t);
        _corridor.Reverse();
        return true;
    }

    /// <summary>The shared edges along the corridor as (left, right) seen walking forward, between the two end points.</summary>
    private void BuildPortals(Vector2 s, Vector2 e)
    {
        _left.Clear();
        _right.Clear();
        _left.Add(s);
        _right.Add(s);
        for (var i = 0; i + 1 < _corridor.Count; i++)
        {
            int t = _corridor[i], n = _corridor[i + 1];
            for (var k = 0; k < 3; k++)
            {
                if (_mesh.Neighbour(t, k) != n) continue;
                // Counter-clockwise triangle: facing out across edge k, its end is on the left.
                _left.Add(_mesh.Flat(t, (k + 1) % 3));
                _right.Add(_mesh.Flat(t, k));
                break;
            }
        }
        _left.Add(e);
        _right.Add(e);
    }

    private void Funnel(float height, List<Vector3> corners)
    {
        var apex = _left[0];
        Vector2 left = apex, right = apex;
        int apexIndex = 0, leftIndex = 0, rightIndex = 0;
        corners.Add(new Vector3(apex.X, height, apex.Y));
        for (var i = 1; i < _left.Count; i++)
        {
            Vector2 pl = _left[i], pr = _right[i];

            // The way crosses this edge at the apex itself (a point on a tile edge, say): the funnel starts
            // again beyond it. Left as it is, the funnel would open to a straight angle and turn at an edge's end.
            if (OnSegment(apex, pl, pr))
            {
                left = right = apex;
                leftIndex = rightIndex = i;
                continue;
            }

            // Right side moves in (or stays): tighten unless it crosses the left side.
            if (Geometry2D.Cross(apex, right, pr) >= 0f)
            {
                if (Same(apex, right) || Geometry2D.Cross(apex, left, pr) < 0f)
                {
                    right = pr;
                    rightIndex = i;
                }
                else
                {
                    apex = left;
                    apexIndex = leftIndex;
                    AddCorner(corners, apex, height);
                    left = right = apex;
                    leftIndex = rightIndex = apexIndex;
                    i = apexIndex;
                    continue;
                }
            }

            if (Geometry2D.Cross(apex, left, pl) <= 0f)
            {
                if (Same(apex, left) || Geometry2D.Cross(apex, right, pl) > 0f)
                {
                    left = pl;
                    leftIndex = i;
                }
                else
                {
                    apex = right;
                    apexIndex = rightIndex;
                    AddCorner(corners, apex, height);
                    left = right = apex;
                    leftIndex = rightIndex = apexIndex;
                    i = apexIndex;
                }
            }
        }
        var end = _left[^1];
        // Always two corners at least: the start and the end, even when they coincide.
        if (corners.Count == 1) corners.Add(new Vector3(end.X, height, end.Y));
        else AddCorner(corners, end, height);
    }

    private static void AddCorner(List<Vector3> corners, Vector2 p, float height)
    {
        var last = new Vector2(corners[^1].X, corners[^1].Z);
        if (Same(last, p)) return;
        if (corners.Count >= 2)
        {
            // A funnel squeezed to a line (the path runs along edges, as on a tile border) would turn at a point
            // straight on the way: the last corner goes on to the new one instead.
            var before = new Vector2(corners[^2].X, corners[^2].Z);
            Vector2 u = last - before, v = p - last;
            if (MathF.Abs(Geometry2D.Cross(before, last, p)) <= Straight * u.Length() * v.Length() && Vector2.Dot(u, v) > 0f)
            {
                corners[^1] = new Vector3(p.X, height, p.Y);
                return;
            }
        }
        corners.Add(new Vector3(p.X, height, p.Y));
    }

    private static bool OnSegment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        var length = ab.Length();
        return MathF.Abs(Geometry2D.Cross(a, b, p)) <= OnEdge * length && Vector2.Dot(p - a, p - b) <= 0f;
    }

    private static bool Same(Vector2 a, Vector2 b) => Vector2.DistanceSquared(a, b) < SamePoint * SamePoint;
}
