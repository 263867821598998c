using Clipper2Lib;

namespace PetRoom.Engine;

/// <summary>
/// One square of a walkable layer: the layer's polygons inside the square, less the grown footprints that reach
/// into it, triangulated. It is clipped again only when its footprints changed (a footprint that did not change is
/// the same path object from one build to the next), so moving one obstacle re-does the few tiles it covers, old
/// place and new; a neighbour is triangulated again (not clipped) when the points on their common edge changed.
/// </summary>
internal sealed class NavMeshTile
{
    /// <summary>Footprints at most this many go into one difference; more go a few at a time.</summary>
    private const int Batch = 4;

    /// <summary>Grid units (1 cm) by which trimmed cuts reach past the square.</summary>
    private const long Margin = 100;

    private readonly List<Paths64> _cuts = [];
    private readonly List<Paths64> _pending = [];
    private Dictionary<Paths64, Paths64> _trimmed = [];
    private Dictionary<Paths64, Paths64> _trimmedBefore = [];
    private readonly List<(Path64 Outer, List<Path64> Holes)> _regions = [];
    private readonly Paths64 _clip = [];
    private readonly Rect64 _reach;
    private readonly int[] _seenSeams = [-1, -1, -1, -1];
    private bool _carved;

    public NavMeshTile(Paths64 floor, Rect64 square)
    {
        Floor = floor;
        Border = new TileBorder(square);
        // Cuts are trimmed to a little more than the square: what lies beyond it cannot carve the piece, and the
        // trim's own edges stay off the square's edges, where the pieces of neighbouring tiles meet.
        _reach = new Rect64(square.left - Margin, square.top - Margin, square.right + Margin, square.bottom + Margin);
    }

    /// <summary>The layer's walkable polygons inside this tile, before carving.</summary>
    public Paths64 Floor { get; }

    /// <summary>The points of the carved piece on the square's edges, which neighbours put into their own edges.</summary>
    public TileBorder Border { get; }

    /// <summary>The tiles across the square's left, right, low and high edges (<see cref="TileBorder"/> sides), if any.</summary>
    public NavMeshTile?[] Neighbours { get; } = new NavMeshTile?[4];

    /// <summary>The carved triangles (counter-clockwise), indices into <see cref="Vertices"/>.</summary>
    public List<int> Triangles { get; } = [];

    public List<Point64> Vertices { get; } = [];

    /// <summary>Whether the last <see cref="Carve"/> clipped the tile again.</summary>
    public bool Clipped { get; private set; }

    /// <summary>Whether the last <see cref="Triangulate"/> made new triangles.</summary>
    public bool Triangulated { get; private set; }

    /// <summary>Whether the tile's last triangulation did not cover its piece exactly (a malformed outline).</summary>
    public bool Malformed { get; private set; }

    /// <summary>A footprint that reaches into the tile in this build.</summary>
    public void Add(Paths64 footprint) => _pending.Add(footprint);

    /// <summary>First step of a build: clips the piece again if its footprints changed since the last build.</summary>
    public void Carve(Clipper64 clipper, PolyTree64 tree)
    {
        Clipped = !SameCuts();
        if (Clipped)
        {
            _cuts.Clear();
            _cuts.AddRange(_pending);
            Clip(clipper, tree);
        }
        _pending.Clear();
    }

    /// <summary>Second step, once every tile is carved: triangulates if the piece or a neighbour's common edge changed.</summary>
    public void Triangulate(PolygonTriangulator triangulator)
    {
        Triangulated = Clipped;
        for (var side = 0; side < 4; side++)
        {
            var version = Neighbours[side]?.Border.Version(side ^ 1) ?? -1;
            if (version != _seenSeams[side]) Triangulated = true;
            _seenSeams[side] = version;
        }
        if (!Triangulated) return;
        Vertices.Clear();
        Triangles.Clear();
        Malformed = false;
        foreach (var (outer, holes) in _regions)
        {
            var joined = Border.Conform(outer, Neighbours);
            for (var i = 0; i < holes.Count; i++) _clip.Add(Border.Conform(holes[i], Neighbours));
            if (!triangulator.Triangulate(joined, _clip, Vertices, Triangles)) Malformed = true;
            _clip.Clear();
        }
    }

    private bool SameCuts()
    {
        if (!_carved || _pending.Count != _cuts.Count) return false;
        for (var i = 0; i < _pending.Count; i++)
            if (!ReferenceEquals(_pending[i], _cuts[i])) return false;
        return true;
    }

    private void Clip(Clipper64 clipper, PolyTree64 tree)
    {
        _carved = true;
        // A few footprints go in one difference. Under many (a crowded room) they go a few at a time, trimmed to the
        // tile: what is left shrinks fast, often to nothing after a few, so most of the overlaps between the
        // footprints themselves are never worked out.
        var left = Floor;
        _clip.Clear();
        if (_cuts.Count > Batch)
        {
            (_trimmed, _trimmedBefore) = (_trimmedBefore, _trimmed);
            _trimmed.Clear();
            var bounds = Clipper.GetBounds(left);
            var start = 0;
            while (start < _cuts.Count && left.Count > 0)
            {
                _clip.Clear();
                var end = Math.Min(_cuts.Count, start + Batch);
                for (var i = start; i < end; i++)
                {
                    var trimmed = Trimmed(_cuts[i]);
                    if (trimmed.Count > 0 && Overlap(Clipper.GetBounds(trimmed), bounds)) _clip.AddRange(trimmed);
                }
                start = end;
                if (_clip.Count == 0 || start == _cuts.Count) continue; // the last few go straight into the tree below
                clipper.Clear();
                clipper.AddSubject(left);
                clipper.AddClip(_clip);
                var next = new Paths64();
                clipper.Execute(ClipType.Difference, FillRule.NonZero, next);
                left = next;
                bounds = Clipper.GetBounds(left);
                _clip.Clear();
            }
            _trimmedBefore.Clear();
        }
        else
        {
            foreach (var cut in _cuts) _clip.AddRange(cut);
        }
        clipper.Clear();
        clipper.AddSubject(left);
        if (_clip.Count > 0) clipper.AddClip(_clip);
        clipper.Execute(_clip.Count > 0 ? ClipType.Difference : ClipType.Union, FillRule.NonZero, tree);
        _clip.Clear();

        _regions.Clear();
        for (var i = 0; i < tree.Count; i++) AddRegion(tree[i]);
        Border.Collect(_regions, Neighbours);
    }

    /// <summary>A cut trimmed to the tile's reach; kept from the last clip while the cut stays in the tile.</summary>
    private Paths64 Trimmed(Paths64 cut)
    {
        if (!_trimmedBefore.Remove(cut, out var trimmed) && !_trimmed.TryGetValue(cut, out trimmed))
            trimmed = Clipper.RectClip(_reach, cut);
        _trimmed[cut] = trimmed;
        return trimmed;
    }

    private static bool Overlap(Rect64 a, Rect64 b) => a.left < b.right && b.left < a.right && a.top < b.bottom && b.top < a.bottom;

    /// <summary>One outer boundary with its holes (copied out of the tree); islands inside the holes follow as regions of their own.</summary>
    private void AddRegion(PolyPath64 outer)
    {
        var holes = new List<Path64>(outer.Count);
        for (var i = 0; i < outer.Count; i++) holes.Add(new Path64(outer[i].Polygon!));
        _regions.Add((new Path64(outer.Polygon!), holes));
        for (var i = 0; i < outer.Count; i++)
        {
            var hole = outer[i];
            for (var j = 0; j < hole.Count; j++) AddRegion(hole[j]);
        }
    }
}
