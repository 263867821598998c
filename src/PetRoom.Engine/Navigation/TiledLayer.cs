using Clipper2Lib;

namespace PetRoom.Engine;

/// <summary>
/// A walkable layer cut into square tiles on a fixed grid (grid lines at whole multiples of the tile size), each
/// holding the layer's polygons inside its square. Footprints go to every tile their bounds overlap.
/// </summary>
internal sealed class TiledLayer
{
    /// <summary>Most tiles one layer is cut into; a larger floor gets larger tiles.</summary>
    private const long MaxTiles = 4096;

    private readonly NavMeshTile?[] _cells = [];
    private readonly long _grid;
    private readonly long _x0, _z0;
    private readonly int _columns, _rows;

    /// <param name="grid">Tile edge in grid units; 0 makes the whole layer one tile.</param>
    public TiledLayer(WalkableLayer layer, float radius, long grid)
    {
        Layer = layer;
        Radius = radius;
        if (layer.Polygons.Count == 0) return;
        var bounds = Clipper.GetBounds(layer.Polygons);
        if (grid == 0)
        {
            Tiles.Add(new NavMeshTile(layer.Polygons, bounds));
            return;
        }
        while (Count(bounds.left, bounds.right, grid) * Count(bounds.top, bounds.bottom, grid) > MaxTiles) grid *= 2;
        _grid = grid;
        (_x0, _z0) = (Cell(bounds.left), Cell(bounds.top));
        (_columns, _rows) = ((int)Count(bounds.left, bounds.right, grid), (int)Count(bounds.top, bounds.bottom, grid));
        _cells = new NavMeshTile?[_columns * _rows];
        for (var row = 0; row < _rows; row++)
        {
            for (var column = 0; column < _columns; column++)
            {
                long x = _x0 + column, z = _z0 + row;
                var square = new Rect64(x * grid, z * grid, (x + 1) * grid, (z + 1) * grid);
                var piece = Clipper.RectClip(square, layer.Polygons);
                piece.RemoveAll(static p => p.Count < 3 || Clipper.Area(p) == 0d);
                if (piece.Count == 0) continue;
                var tile = new NavMeshTile(piece, square);
                _cells[(row * _columns) + column] = tile;
                Tiles.Add(tile);
            }
        }
        for (var row = 0; row < _rows; row++)
        {
            for (var column = 0; column < _columns; column++)
            {
                if (At(column, row) is not { } tile) continue;
                tile.Neighbours[0] = At(column - 1, row);
                tile.Neighbours[1] = At(column + 1, row);
                tile.Neighbours[2] = At(column, row - 1);
                tile.Neighbours[3] = At(column, row + 1);
            }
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
        var column0 = (int)Math.Max(0, Cell(bounds.left) - _x0);
        var column1 = (int)Math.Min(_columns - 1, Cell(bounds.right) - _x0);
        var row0 = (int)Math.Max(0, Cell(bounds.top) - _z0);
        var row1 = (int)Math.Min(_rows - 1, Cell(bounds.bottom) - _z0);
        for (var row = row0; row <= row1; row++)
            for (var column = column0; column <= column1; column++)
                _cells[(row * _columns) + column]?.Add(footprint);
    }

    private NavMeshTile? At(int column, int row)
        => column < 0 || row < 0 || column >= _columns || row >= _rows ? null : _cells[(row * _columns) + column];

    private long Cell(long value) => FloorDiv(value, _grid);

    private static long Count(long min, long max, long grid) => FloorDiv(max, grid) - FloorDiv(min, grid) + 1;

    private static long FloorDiv(long value, long grid) => (long)Math.Floor(value / (double)grid);
}
