using System.Numerics;
using PetRoom.Engine;

namespace PetRoom.View;

/// <summary>
/// Blocker footprints kept in a uniform grid over x and z, so an occupancy test reads only the boxes in the cells
/// it covers instead of every box. Boxes outside the grid's area land in its border cells, so every box is found;
/// the area only decides how well the boxes spread. Answers exactly as <see cref="FootprintOverlap.AnyOccupancy"/>
/// over the same boxes.
/// </summary>
public sealed class FootprintGrid
{
    private const int MaxCellsPerSide = 32;
    private const float MinCellSize = 0.25f;

    private readonly List<Bounds> _boxes = [];
    private int[] _heads = [];
    private int[] _next = new int[64];
    private int[] _boxOf = new int[64];
    private int _entries;
    private Vector2 _origin;
    private float _inverseCell;
    private int _columns;
    private int _rows;

    public FootprintGrid() => Reset(new Bounds(Vector3.Zero, new Vector3(10f, 0f, 10f)));

    /// <summary>Boxes added since the last reset.</summary>
    public int Count => _boxes.Count;

    /// <summary>Empties the grid and lays its cells over <paramref name="area"/> on x and z.</summary>
    public void Reset(Bounds area)
    {
        var min = area.Min;
        var size = area.Size;
        var side = MathF.Max(MathF.Max(size.X, size.Z), MinCellSize);
        if (!float.IsFinite(side) || !float.IsFinite(min.X) || !float.IsFinite(min.Z))
        {
            min = Vector3.Zero;
            side = MinCellSize;
        }
        var cell = MathF.Max(side / MaxCellsPerSide, MinCellSize);
        _origin = new Vector2(min.X, min.Z);
        _inverseCell = 1f / cell;
        _columns = Math.Clamp((int)MathF.Ceiling(MathF.Max(size.X, 0f) * _inverseCell), 1, MaxCellsPerSide);
        _rows = Math.Clamp((int)MathF.Ceiling(MathF.Max(size.Z, 0f) * _inverseCell), 1, MaxCellsPerSide);
        if (!float.IsFinite(size.X) || !float.IsFinite(size.Z)) _columns = _rows = 1;
        if (_heads.Length < _columns * _rows) _heads = new int[_columns * _rows];
        Clear();
    }

    /// <summary>Removes every box, keeping the cells.</summary>
    public void Clear()
    {
        _boxes.Clear();
        _entries = 0;
        Array.Fill(_heads, -1, 0, _columns * _rows);
    }

    /// <summary>Adds one footprint. A box with a NaN coordinate overlaps nothing, so it is not kept.</summary>
    public void Add(Bounds box)
    {
        Vector3 min = box.Min, max = box.Max;
        if (float.IsNaN(min.X) || float.IsNaN(min.Z) || float.IsNaN(max.X) || float.IsNaN(max.Z)) return;
        var index = _boxes.Count;
        _boxes.Add(box);
        var (c0, c1, r0, r1) = CellRange(min, max);
        for (var r = r0; r <= r1; r++)
        {
            for (var c = c0; c <= c1; c++)
            {
                if (_entries == _next.Length)
                {
                    Array.Resize(ref _next, _entries * 2);
                    Array.Resize(ref _boxOf, _entries * 2);
                }
                var cell = (r * _columns) + c;
                _next[_entries] = _heads[cell];
                _boxOf[_entries] = index;
                _heads[cell] = _entries++;
            }
        }
    }

    /// <summary>Whether <paramref name="moving"/> overlaps any kept box by occupancy.</summary>
    public bool AnyOccupancy(Bounds moving)
    {
        Vector3 min = moving.Min, max = moving.Max;
        if (float.IsNaN(min.X) || float.IsNaN(min.Z) || float.IsNaN(max.X) || float.IsNaN(max.Z)) return false;
        var (c0, c1, r0, r1) = CellRange(min, max);
        for (var r = r0; r <= r1; r++)
        {
            for (var c = c0; c <= c1; c++)
            {
                for (var e = _heads[(r * _columns) + c]; e >= 0; e = _next[e])
                    if (FootprintOverlap.Occupancy(moving, _boxes[_boxOf[e]])) return true;
            }
        }
        return false;
    }

    // Clamping is monotone, so two boxes whose x (or z) ranges meet always share a column (or row).
    private (int C0, int C1, int R0, int R1) CellRange(Vector3 min, Vector3 max)
        => (Cell(min.X, _origin.X, _columns), Cell(max.X, _origin.X, _columns), Cell(min.Z, _origin.Y, _rows), Cell(max.Z, _origin.Y, _rows));

    private int Cell(float value, float origin, int count)
    {
        var f = MathF.Floor((value - origin) * _inverseCell);
        return f <= 0f ? 0 : f >= count - 1 ? count - 1 : (int)f;
    }
}
