using System.Numerics;
using Clipper2Lib;

namespace PetRoom.Engine;

/// <summary>
/// The carving footprints of one layer, grouped by the floor tile their obstacle stands on, each tile's footprints
/// merged into one outline. A tile is merged again only when its footprints changed (a footprint that did not
/// change is the same path object from one build to the next), so moving one obstacle re-merges one or two tiles.
/// The union of the merged outlines is the union of the footprints, so the mesh keeps its shape.
/// </summary>
internal sealed class CutTiles
{
    private const float TileSize = 1f;

    private readonly Dictionary<(float Height, int X, int Z), Tile> _tiles = [];

    private readonly Dictionary<(int X, int Z), List<Paths64>> _pending = [];
    private readonly List<(float Height, int X, int Z)> _unused = [];
    private readonly Paths64 _merged = [];

    /// <summary>Starts a build: tiles that no layer uses in it are dropped at its end.</summary>
    public void Begin()
    {
        foreach (var tile in _tiles.Values) tile.Used = false;
    }

    /// <summary>Drops the tiles no layer of this build used.</summary>
    public void End()
    {
        _unused.Clear();
        foreach (var (key, tile) in _tiles)
            if (!tile.Used) _unused.Add(key);
        foreach (var key in _unused) _tiles.Remove(key);
    }

    /// <summary>One obstacle's grown footprint, standing at <paramref name="position"/> on x and z.</summary>
    public void Add(Vector2 position, Paths64 footprint)
    {
        if (footprint.Count == 0) return;
        var key = (Cell(position.X), Cell(position.Y));
        if (!_pending.TryGetValue(key, out var list)) _pending[key] = list = [];
        list.Add(footprint);
    }

    /// <summary>The merged outlines of every tile that got footprints since the last call, for the layer at <paramref name="height"/>.</summary>
    public Paths64 Merge(float height)
    {
        var cuts = new Paths64();
        foreach (var ((x, z), footprints) in _pending)
        {
            if (footprints.Count == 0) continue;
            var key = (height, x, z);
            if (!_tiles.TryGetValue(key, out var tile)) _tiles[key] = tile = new Tile();
            tile.Used = true;
            if (!tile.Holds(footprints)) tile.Remerge(footprints, _merged);
            cuts.AddRange(tile.Outline);
            footprints.Clear();
        }
        return cuts;
    }

    private static int Cell(float value)
    {
        var f = MathF.Floor(value / TileSize);
        return float.IsFinite(f) ? (int)Math.Clamp(f, -1e6f, 1e6f) : 0;
    }

    private sealed class Tile
    {
        private readonly List<Paths64> _footprints = [];

        public Paths64 Outline { get; private set; } = [];

        public bool Used { get; set; }

        public bool Holds(List<Paths64> footprints)
        {
            if (footprints.Count != _footprints.Count) return false;
            for (var i = 0; i < footprints.Count; i++)
                if (!ReferenceEquals(footprints[i], _footprints[i])) return false;
            return true;
        }

        public void Remerge(List<Paths64> footprints, Paths64 scratch)
        {
            _footprints.Clear();
            _footprints.AddRange(footprints);
            if (footprints.Count == 1)
            {
                Outline = footprints[0];
                return;
            }
            scratch.Clear();
            foreach (var f in footprints) scratch.AddRange(f);
            Outline = Clipper.Union(scratch, FillRule.NonZero);
        }
    }
}
