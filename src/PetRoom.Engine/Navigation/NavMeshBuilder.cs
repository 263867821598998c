using System.Numerics;
using Clipper2Lib;

namespace PetRoom.Engine;

/// <summary>
/// Makes the mesh from the baked layers and the carving obstacles: each layer loses the footprints of the
/// obstacles that reach its height, widened by its agent radius, and what is left is triangulated.
/// </summary>
internal sealed class NavMeshBuilder
{
    /// <summary>An obstacle this little below a layer still carves it (resting on it, rounding aside).</summary>
    private const float BelowTolerance = 0.01f;

    /// <summary>Query starts are moved onto the mesh from this far at least, whatever the agent's height.</summary>
    private const float MinSnapRadius = 0.1f;

    private readonly List<(WalkableLayer Layer, NavMeshBakeData Surface)> _layers = [];
    private readonly List<ObstacleBox> _obstacles = [];
    private Dictionary<(ObstacleBox, float), Paths64> _grown = [];
    private Dictionary<(ObstacleBox, float), Paths64> _grownBefore = [];
    private readonly List<Vector2> _outline = [];
    private readonly List<Path64> _holes = [];
    private readonly List<Point64> _points = [];
    private readonly List<int> _localTriangles = [];
    private readonly List<Vector3> _vertices = [];
    private readonly List<int> _triangles = [];
    private readonly Clipper64 _clipper = new();
    private readonly CutTiles _tiles = new();
    private readonly PolygonTriangulator _triangulator = new();
    private float _snapRadius;

    public void Begin()
    {
        // What the last build grew and this one does not reuse is dropped after this build.
        (_grown, _grownBefore) = (_grownBefore, _grown);
        _grown.Clear();
        _tiles.Begin();
        _layers.Clear();
        _obstacles.Clear();
        _snapRadius = 0f;
    }

    public void AddSurface(NavMeshBakeData data)
    {
        foreach (var layer in data.Layers) _layers.Add((layer, data));
        _snapRadius = MathF.Max(_snapRadius, MathF.Max(data.AgentHeight, MinSnapRadius));
    }

    public void AddObstacle(in ObstacleBox box) => _obstacles.Add(box);

    public NavMeshData Build()
    {
        var data = BuildMesh();
        _tiles.End();
        return data;
    }

    private NavMeshData BuildMesh()
    {
        _vertices.Clear();
        _triangles.Clear();
        var tree = new PolyTree64();
        foreach (var (layer, surface) in _layers)
        {
            var cuts = Cuts(layer.Height, surface);
            _clipper.Clear();
            _clipper.AddSubject(layer.Polygons);
            if (cuts.Count > 0) _clipper.AddClip(cuts);
            _clipper.Execute(cuts.Count > 0 ? ClipType.Difference : ClipType.Union, FillRule.NonZero, tree);
            for (var i = 0; i < tree.Count; i++) AddRegion(tree[i], layer.Height);
        }
        return _triangles.Count == 0 ? NavMeshData.Empty : new NavMeshData([.. _vertices], [.. _triangles], _snapRadius);
    }

    // The cuts of one layer: the grown footprints merged tile by tile (a tile whose footprints did not change keeps
    // its merged outline), so the layer's difference sees far fewer edges than the raw, overlapping footprints.
    private Paths64 Cuts(float height, NavMeshBakeData surface)
    {
        foreach (var o in _obstacles)
        {
            if (o.MaxY < height - BelowTolerance || o.MinY > height + surface.AgentHeight) continue;
            _tiles.Add(new Vector2(o.Center.X, o.Center.Z), Grown(o, surface.AgentRadius));
        }
        return _tiles.Merge(height);
    }

    /// <summary>
    /// The obstacle's footprint grown by the radius. Kept from one build to the next, so moving one obstacle
    /// offsets only that one; overlapping pieces merge in the difference (non-zero fill).
    /// </summary>
    private Paths64 Grown(in ObstacleBox box, float radius)
    {
        if (_grownBefore.Remove((box, radius), out var grown) || _grown.TryGetValue((box, radius), out grown))
        {
            _grown[(box, radius)] = grown;
            return grown;
        }
        box.Footprint(_outline);
        grown = [];
        if (_outline.Count >= 3)
        {
            grown.Add(ClipperScale.ToPath(_outline));
            if (radius > 0f)
            {
                grown = Clipper.InflatePaths(grown, ClipperScale.ToGrid(radius), JoinType.Round, EndType.Polygon,
                    2d, ClipperScale.ToGrid(NavMeshBaker.ArcTolerance));
            }
        }
        _grown[(box, radius)] = grown;
        return grown;
    }

    /// <summary>One outer boundary with its holes; islands inside the holes follow as regions of their own.</summary>
    private void AddRegion(PolyPath64 outer, float height)
    {
        _holes.Clear();
        for (var i = 0; i < outer.Count; i++) _holes.Add(outer[i].Polygon!);
        _points.Clear();
        _localTriangles.Clear();
        if (!_triangulator.Triangulate(outer.Polygon!, _holes, _points, _localTriangles))
            Log.Warning($"[NavMesh] A walkable region at height {height:F2} has a malformed outline; its triangles may miss a piece of it.");
        var offset = _vertices.Count;
        foreach (var p in _points)
        {
            var v = ClipperScale.ToVector(p);
            _vertices.Add(new Vector3(v.X, height, v.Y));
        }
        foreach (var index in _localTriangles) _triangles.Add(offset + index);
        for (var i = 0; i < outer.Count; i++)
        {
            var hole = outer[i];
            for (var j = 0; j < hole.Count; j++) AddRegion(hole[j], height);
        }
    }
}
