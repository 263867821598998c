using System.Numerics;
using Clipper2Lib;

namespace PetRoom.Engine;

/// <summary>
/// Makes the mesh from the baked layers and the carving obstacles: each layer loses the footprints of the
/// obstacles that reach its height, widened by its agent radius, and what is left is triangulated. Each layer is
/// cut into square tiles that are carved and triangulated on their own and kept from one build to the next, so a
/// change re-does only the tiles it touches; the tiles' triangles are joined along their common edges.
/// </summary>
internal sealed class NavMeshBuilder
{
    /// <summary>Edge of the square tiles, in metres: the room's furniture covers a few of them a piece.</summary>
    public const float DefaultTileSize = 1f;

    /// <summary>An obstacle this little below a layer still carves it (resting on it, rounding aside).</summary>
    private const float BelowTolerance = 0.01f;

    /// <summary>Query starts are moved onto the mesh from this far at least, whatever the agent's height.</summary>
    private const float MinSnapRadius = 0.1f;

    private readonly long _tileGrid;
    private readonly List<(WalkableLayer Layer, NavMeshBakeData Surface)> _layers = [];
    private readonly List<ObstacleBox> _obstacles = [];
    private Dictionary<(ObstacleBox, float), Grown> _grown = [];
    private Dictionary<(ObstacleBox, float), Grown> _grownBefore = [];
    private List<TiledLayer> _tiled = [];
    private List<TiledLayer> _tiledBefore = [];
    private readonly List<Vector2> _outline = [];
    private readonly Dictionary<Point64, int> _weld = [];
    private readonly List<int> _welded = [];
    private readonly List<Vector3> _vertices = [];
    private readonly List<int> _triangles = [];
    private readonly List<int> _groups = [];
    private readonly Clipper64 _clipper = new();
    private readonly PolyTree64 _tree = new();
    private readonly PolygonTriangulator _triangulator = new();
    private float _snapRadius;

    /// <param name="tileSize">Tile edge in metres; infinite makes each layer one tile (the whole floor at once).</param>
    public NavMeshBuilder(float tileSize = DefaultTileSize)
    {
        if (!(tileSize > 0f)) throw new ArgumentOutOfRangeException(nameof(tileSize), tileSize, "a tile needs a positive size");
        _tileGrid = float.IsPositiveInfinity(tileSize) ? 0 : Math.Max(1L, (long)Math.Round(ClipperScale.ToGrid(tileSize)));
    }

    /// <summary>Tiles clipped and triangulated again in the last build.</summary>
    public int TilesRebuilt { get; private set; }

    /// <summary>Tiles of all layers in the last build.</summary>
    public int TileCount { get; private set; }

    public void Begin()
    {
        // What the last build grew or tiled and this one does not reuse is dropped after this build.
        (_grown, _grownBefore) = (_grownBefore, _grown);
        _grown.Clear();
        (_tiled, _tiledBefore) = (_tiledBefore, _tiled);
        _tiled.Clear();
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
        _vertices.Clear();
        _triangles.Clear();
        _groups.Clear();
        TilesRebuilt = 0;
        TileCount = 0;
        foreach (var (layer, surface) in _layers)
        {
            var tiled = Tiled(layer, surface.AgentRadius);
            _tiled.Add(tiled);
            foreach (var o in _obstacles)
            {
                var grown = Grow(o, surface.AgentRadius);
                if (grown.MaxY < layer.Height - BelowTolerance || grown.MinY > layer.Height + surface.AgentHeight) continue;
                if (grown.Paths.Count > 0) tiled.AddCut(grown.Paths, grown.Bounds);
            }
            Join(tiled);
        }
        _tiledBefore.Clear();
        return _triangles.Count == 0 ? NavMeshData.Empty : new NavMeshData([.. _vertices], [.. _triangles], _snapRadius, [.. _groups]);
    }

    /// <summary>The layer's tiles: those of the last build when the layer is the same, else cut anew.</summary>
    private TiledLayer Tiled(WalkableLayer layer, float radius)
    {
        for (var i = 0; i < _tiledBefore.Count; i++)
        {
            var before = _tiledBefore[i];
            if (!before.Matches(layer, radius)) continue;
            _tiledBefore.RemoveAt(i);
            return before;
        }
        return new TiledLayer(layer, radius, _tileGrid);
    }

    /// <summary>Carves the layer's changed tiles and appends all its triangles, points on tile edges shared.</summary>
    private void Join(TiledLayer tiled)
    {
        _weld.Clear();
        foreach (var tile in tiled.Tiles) tile.Carve(_clipper, _tree);
        foreach (var tile in tiled.Tiles)
        {
            tile.Triangulate(_triangulator);
            TileCount++;
            if (tile.Clipped) TilesRebuilt++;
            if (tile.Triangulated && tile.Malformed)
                Log.Warning($"[NavMesh] A walkable region at height {tiled.Layer.Height:F2} has a malformed outline; its triangles may miss a piece of it.");
            Append(tile, tiled.Layer.Height);
        }
    }

    private void Append(NavMeshTile tile, float height)
    {
        // Each tile's triangles are one group, which nearest-point searches skip when it is far.
        if (tile.Triangles.Count > 0) _groups.Add(_triangles.Count / 3);
        var vertices = tile.Vertices;
        var map = _welded;
        map.Clear();
        foreach (var p in vertices)
        {
            if (!_weld.TryGetValue(p, out var index))
            {
                index = _vertices.Count;
                var v = ClipperScale.ToVector(p);
                _vertices.Add(new Vector3(v.X, height, v.Y));
                _weld[p] = index;
            }
            map.Add(index);
        }
        foreach (var i in tile.Triangles) _triangles.Add(map[i]);
    }

    /// <summary>
    /// The obstacle's footprint grown by the radius, with its bounds and height range. Kept from one build to the next, so moving one
    /// obstacle offsets only that one, and the tiles it does not reach see the same footprints as before.
    /// </summary>
    private Grown Grow(in ObstacleBox box, float radius)
    {
        if (_grownBefore.Remove((box, radius), out var grown) || _grown.TryGetValue((box, radius), out grown))
        {
            _grown[(box, radius)] = grown;
            return grown;
        }
        GrownFootprint.Outline(box, radius, NavMeshBaker.ArcTolerance, _outline);
        var paths = new Paths64();
        if (_outline.Count >= 3) paths.Add(ClipperScale.ToPath(_outline));
        grown = new Grown(paths, Clipper.GetBounds(paths), box.MinY, box.MaxY);
        _grown[(box, radius)] = grown;
        return grown;
    }

    private readonly record struct Grown(Paths64 Paths, Rect64 Bounds, float MinY, float MaxY);
}
