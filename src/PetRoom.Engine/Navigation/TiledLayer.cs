using Clipper2Lib;

namespace PetRoom.Engine;

/// <summary>
/// A walkable layer cut into square tiles on a fixed grid (grid lines at whole multiples of the tile size), each
/// holding the layer's polygons inside its square. Footprints go to every tile their bounds overlap.
/// </summary>
internal sealed class TiledLayer
{
    private readonly Dictionary<(long X, long Z), NavMeshTile> _byCell = [];
    private readonly long _grid;
    private readonly Rect64 _cells; // the cell range of the layer's bounds

    /// <param name="grid">Tile edge in grid units; 0 makes the whole layer one tile.</param>
    public TiledLayer(WalkableLayer layer, float radius, long grid)
    {
        Layer = layer;
        Radius = radius;
        _grid = grid;
        if (layer.Polygons.Count == 0) return;
        if (grid == 0)
        {
            Add((0, 0), new NavMeshTile(layer.Polygons, Clipper.GetBounds(layer.Polygons)));
            return;
        }
        var bounds = Clipper.GetBounds(layer.Polygons);
        _cells = new Rect64(Cell(bounds.left), Cell(bounds.top), Cell(bounds.right), Cell(bounds.bottom));
        for (var z = _cells.top; z <= _cells.bottom; z++)
        {
            for (var x = _cells.left; x <= _cells.right; x++)
            {
                var square = new Rect64(x * grid, z * grid, (x + 1) * grid, (z + 1) * grid);
                var piece = Clipper.RectClip(square, layer.Polygons);
                piece.RemoveAll(static p => p.Count < 3 || Clipper.Area(p) == 0d);
                if (piece.Count > 0) Add((x, z), new NavMeshTile(piece, square));
            }
        }
        foreach (var ((x, z), tile) in _byCell)
        {
            tile.Neighbours[0] = _byCell.GetValueOrDefault((x - 1, z));
            tile.Neighbours[1] = _byCell.GetValueOrDefault((x + 1, z));
            tile.Neighbours[2] = _byCell.GetValueOrDefault((x, z - 1));
            tile.Neighbours[3] = _byCell.GetValueOrDefault((x, z + 1));
        }
    }

    public WalkableLayer Layer { get; }

    public float Radius { get; }

    /// <summary>The tiles in a fixed order (row by row), so the joined mesh is the same for the same cuts.</summary>
    public List<NavMeshTile> Tiles { get; } = [];

    /// <summary>Whether this tiling serves <paramref name="layer"/>: the same layer, or one of the same height and polygons (baked again unchanged).</summary>
    public bool Matches(WalkableLayer layer, float radius)
    {
        if (radius != Radius) return false;
        if (ReferenceEquals(layer, Layer)) return true;
        if (layer.Height != Layer.Height || layer.Polygons.Count != Layer.Polygons.Count) return false;
        for (var i = 0; i < layer.Polygons.Count; i++)
        {
            Path64 a = layer.Polygons[i], b = Layer.Polygons[i];
            if (a.Count != b.Count) return false;
            for (var j = 0; j < a.Count; j++)
                if (a[j] != b[j]) return false;
        }
        return true;
    }

    /// <summary>A grown footprint with its bounds, given to every tile the bounds overlap.</summary>
    public void AddCut(Paths64 footprint, Rect64 bounds)
    {
        if (_grid == 0)
        {
            if (Tiles.Count > 0) Tiles[0].Add(footprint);
            return;
        }
        // Only the layer's own cells: a huge footprint costs no more than the layer has tiles.
        long z0 = Math.Max(Cell(bounds.top), _cells.top), z1 = Math.Min(Cell(bounds.bottom), _cells.bottom);
        long x0 = Math.Max(Cell(bounds.left), _cells.left), x1 = Math.Min(Cell(bounds.right), _cells.right);
        for (var z = z0; z <= z1; z++)
            for (var x = x0; x <= x1; x++)
                if (_byCell.TryGetValue((x, z), out var tile)) tile.Add(footprint);
    }

    private void Add((long X, long Z) cell, NavMeshTile tile)
    {
        _byCell[cell] = tile;
        Tiles.Add(tile);
    }

    private long Cell(long value) => (long)Math.Floor(value / (double)_grid);
}
