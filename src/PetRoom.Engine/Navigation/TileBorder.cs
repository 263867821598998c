using Clipper2Lib;

namespace PetRoom.Engine;

/// <summary>
/// The points a tile's carved piece has on the four edges of its square (sides 0 to 3: low x, high x, low z,
/// high z). Two tiles that share an edge each put the other's points into their own edges along it before they
/// triangulate, so their triangles meet corner to corner there and link as neighbours.
/// </summary>
internal sealed class TileBorder
{
    /// <summary>Clipping rounds to the grid: a point this many grid units off an edge with a neighbour is put onto it.</summary>
    private const long SnapReach = 2;

    private readonly Rect64 _square;
    private readonly List<long>[] _points = [[], [], [], []];
    private readonly List<long> _scratch = [];
    private readonly int[] _versions = new int[4];

    public TileBorder(Rect64 square)
    {
        _square = square;
    }

    /// <summary>Changes whenever the points on <paramref name="side"/> change.</summary>
    public int Version(int side) => _versions[side];

    /// <summary>The points on <paramref name="side"/>, by their coordinate along it (z for sides 0, 1; x for 2, 3), ascending.</summary>
    public List<long> Points(int side) => _points[side];

    /// <summary>Puts near-edge points onto the edges that have a neighbour, then takes the points on each edge.</summary>
    public void Collect(List<(Path64 Outer, List<Path64> Holes)> regions, NavMeshTile?[] neighbours)
    {
        foreach (var (outer, holes) in regions)
        {
            Snap(outer, neighbours);
            foreach (var hole in holes) Snap(hole, neighbours);
        }
        for (var side = 0; side < 4; side++)
        {
            _scratch.Clear();
            var line = Line(side);
            var vertical = side < 2;
            foreach (var (outer, holes) in regions)
            {
                Take(outer, line, vertical);
                foreach (var hole in holes) Take(hole, line, vertical);
            }
            _scratch.Sort();
            var unique = 0;
            for (var i = 0; i < _scratch.Count; i++)
                if (i == 0 || _scratch[i] != _scratch[unique - 1]) _scratch[unique++] = _scratch[i];
            _scratch.RemoveRange(unique, _scratch.Count - unique);
            var points = _points[side];
            if (points.Count == _scratch.Count && points.SequenceEqual(_scratch)) continue;
            points.Clear();
            points.AddRange(_scratch);
            _versions[side]++;
        }
    }

    /// <summary>The path with the neighbours' points on its edges along the square put in, in order.</summary>
    public Path64 Conform(Path64 path, NavMeshTile?[] neighbours)
    {
        var result = new Path64(path.Count + 4);
        for (var i = 0; i < path.Count; i++)
        {
            Point64 p = path[i], q = path[(i + 1) % path.Count];
            result.Add(p);
            var side = SideOf(p, q);
            if (side < 0 || neighbours[side] is not { } neighbour) continue;
            var across = neighbour.Border.Points(side ^ 1);
            if (across.Count == 0) continue;
            var vertical = side < 2;
            long from = vertical ? p.Y : p.X, to = vertical ? q.Y : q.X;
            if (from < to)
            {
                for (var k = FirstAbove(across, from); k < across.Count && across[k] < to; k++) result.Add(At(side, across[k]));
            }
            else
            {
                for (var k = LastBelow(across, from); k >= 0 && across[k] > to; k--) result.Add(At(side, across[k]));
            }
        }
        return result;
    }

    private void Snap(Path64 path, NavMeshTile?[] neighbours)
    {
        for (var i = 0; i < path.Count; i++)
        {
            var p = path[i];
            long x = p.X, y = p.Y;
            if (neighbours[0] is not null && Math.Abs(x - _square.left) <= SnapReach) x = _square.left;
            if (neighbours[1] is not null && Math.Abs(x - _square.right) <= SnapReach) x = _square.right;
            if (neighbours[2] is not null && Math.Abs(y - _square.top) <= SnapReach) y = _square.top;
            if (neighbours[3] is not null && Math.Abs(y - _square.bottom) <= SnapReach) y = _square.bottom;
            if (x != p.X || y != p.Y) path[i] = new Point64(x, y);
        }
    }

    private void Take(Path64 path, long line, bool vertical)
    {
        foreach (var p in path)
            if ((vertical ? p.X : p.Y) == line) _scratch.Add(vertical ? p.Y : p.X);
    }

    private long Line(int side) => side switch
    {
        0 => _square.left,
        1 => _square.right,
        2 => _square.top,
        _ => _square.bottom,
    };

    private Point64 At(int side, long along) => side < 2 ? new Point64(Line(side), along) : new Point64(along, Line(side));

    private int SideOf(Point64 p, Point64 q)
    {
        if (p.X == q.X && p.X == _square.left) return 0;
        if (p.X == q.X && p.X == _square.right) return 1;
        if (p.Y == q.Y && p.Y == _square.top) return 2;
        if (p.Y == q.Y && p.Y == _square.bottom) return 3;
        return -1;
    }

    /// <summary>Index of the first value greater than <paramref name="value"/>.</summary>
    private static int FirstAbove(List<long> sorted, long value)
    {
        int lo = 0, hi = sorted.Count;
        while (lo < hi)
        {
            var mid = (lo + hi) >>> 1;
            if (sorted[mid] <= value) lo = mid + 1;
            else hi = mid;
        }
        return lo;
    }

    /// <summary>Index of the last value less than <paramref name="value"/>, or -1.</summary>
    private static int LastBelow(List<long> sorted, long value)
    {
        int lo = 0, hi = sorted.Count;
        while (lo < hi)
        {
            var mid = (lo + hi) >>> 1;
            if (sorted[mid] < value) lo = mid + 1;
            else hi = mid;
        }
        return lo - 1;
    }
}
