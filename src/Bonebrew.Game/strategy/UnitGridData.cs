using System.Text.Json.Serialization;
using Bonebrew.Game.Units;
using Bonebrew.Game.Util;

namespace Bonebrew.Game.Strategy;

/// <summary>
/// A formation grid: X columns by Y rows of standing places (row 0 the front), each unused or with
/// a priority (lower fills first), and per unit id the first row its units may use, so that
/// pikemen and shieldsmen stand in front and archers behind. Shared and read-only once loaded;
/// the row cache is built lazily and lives as long as the grid.
/// </summary>
public sealed class UnitGridData
{
    /// <summary>Grid dimensions: X columns, Y rows. Default (5, 8).</summary>
    [JsonConverter(typeof(IntPairJsonConverter))]
    public Vector2Int gridSize = new(5, 8);

    /// <summary>Distance between columns (x) and between rows (y), in world units. Default (2, 2).</summary>
    [JsonConverter(typeof(FloatPairJsonConverter))]
    public Vector2 spacing = new(2, 2);

    /// <summary>The first row each unit id may use.</summary>
    public List<GridPlacement> placements = [];

    /// <summary>
    /// The stored grid, X × Y entries: entry i is the cell in column i mod X and row
    /// Y − 1 − ⌊i ÷ X⌋, so the stored rows run from the back row to the front row.
    /// </summary>
    public List<Priorities> oneDimensionalGrid = [];

    private Priorities[,]? _unitPlacement;
    private List<int>?[]? _cache;
    private int _positionCount = -1;

    /// <summary>A cell's priority; <see cref="Empty"/> is no place, and a lower value fills first.</summary>
    public enum Priorities
    {
        Empty = 0,
        P1 = 1,
        P2 = 2,
        P3 = 3,
        P4 = 4,
        P5 = 5,
        P6 = 6,
        P7 = 7,
        P8 = 8,
        P9 = 9,
    }

    /// <summary>Columns.</summary>
    [JsonIgnore]
    public int Width => gridSize.x;

    /// <summary>Rows.</summary>
    [JsonIgnore]
    public int Height => gridSize.y;

    /// <summary>The unpacked grid [column, row], row 0 the front.</summary>
    [JsonIgnore]
    public Priorities[,] unitPlacement => _unitPlacement ??= Unpack();

    /// <summary>The number of usable (non-<see cref="Priorities.Empty"/>) cells: the most units the grid places.</summary>
    [JsonIgnore]
    public int PositionCount
    {
        get
        {
            if (_positionCount < 0)
            {
                var count = 0;
                foreach (var cell in oneDimensionalGrid)
                {
                    count += cell == Priorities.Empty ? 0 : 1;
                }

                _positionCount = count;
            }

            return _positionCount;
        }
    }

    /// <summary>
    /// The first row units of <paramref name="id"/> may use: the order of the first placement naming
    /// it; for an id without placement, one row behind the last placement (1 when there is none).
    /// </summary>
    public int GetUnitOrder(string id)
    {
        foreach (var placement in placements)
        {
            if (string.Equals(placement.unitId, id, StringComparison.Ordinal))
            {
                return placement.order;
            }
        }

        return placements.Count == 0 ? 1 : placements[^1].order + 1;
    }

    /// <summary>
    /// The first free cell (column + row × X) from row <paramref name="order"/> backwards, each row
    /// in priority order (equal priorities left to right); −1 when every such cell is in <paramref name="taken"/>.
    /// </summary>
    public int GetIndexInGrid(int order, HashSet<int> taken)
    {
        ArgumentNullException.ThrowIfNull(taken);
        if (order >= Height)
        {
            return -1;
        }

        for (var row = Math.Max(0, order); row < Height; row++)
        {
            var cells = CacheRow(row);
            for (var i = 0; i < cells.Count; i++)
            {
                if (!taken.Contains(cells[i]))
                {
                    return cells[i];
                }
            }
        }

        return -1;
    }

    /// <summary>
    /// <see cref="GetIndexInGrid(int, HashSet{int})"/> over a taken-flag per cell (length X × Y),
    /// the form a whole reorganisation uses.
    /// </summary>
    public int GetIndexInGrid(int order, bool[] taken)
    {
        ArgumentNullException.ThrowIfNull(taken);
        if (order >= Height)
        {
            return -1;
        }

        for (var row = Math.Max(0, order); row < Height; row++)
        {
            var cells = CacheRow(row);
            for (var i = 0; i < cells.Count; i++)
            {
                if (!taken[cells[i]])
                {
                    return cells[i];
                }
            }
        }

        return -1;
    }

    /// <summary>
    /// The local offset of cell <paramref name="index"/>, in world units, y always 0: columns centred
    /// on the area across x (mirrored with <paramref name="reverseX"/>); along z row 0 lies at
    /// −(Y − 1) × spacing.y and the last row at 0, or with <paramref name="reverseY"/> row 0 at 0
    /// and each further row spacing.y behind it.
    /// </summary>
    public Vector3 GetPositionInGrid(int index, bool reverseX, bool reverseY)
    {
        var width = Width;
        var height = Height;
        var x = index % width;
        var y = index / width;
        var across = (spacing.X * (reverseX ? width - 1 - x : x)) + ((1 - width) * 0.5f * spacing.X);
        var depth = (spacing.Y * (reverseY ? height - 1 - y : y)) + (spacing.Y * (1 - height));
        return new Vector3(across, 0f, depth);
    }

    /// <summary>The usable cells of <paramref name="row"/> in placement order, built once.</summary>
    public IReadOnlyList<int> GetRowOrder(int row) => CacheRow(row);

    /// <summary>Forgets the unpacked grid and the row cache, after the stored grid was changed.</summary>
    public void Invalidate()
    {
        _unitPlacement = null;
        _cache = null;
        _positionCount = -1;
    }

    private List<int> CacheRow(int row)
    {
        _cache ??= new List<int>?[Height];
        if (_cache[row] is { } cached)
        {
            return cached;
        }

        var grid = unitPlacement;
        var cells = new List<int>();
        for (var priority = 1; priority <= (int)Priorities.P9; priority++)
        {
            for (var column = 0; column < Width; column++)
            {
                if ((int)grid[column, row] == priority)
                {
                    cells.Add(column + (row * Width));
                }
            }
        }

        _cache[row] = cells;
        return cells;
    }

    private Priorities[,] Unpack()
    {
        if (Width <= 0 || Height <= 0 || oneDimensionalGrid.Count != Width * Height)
        {
            throw new InvalidOperationException($"Formation grid {Width} × {Height}: `oneDimensionalGrid` has {oneDimensionalGrid.Count} entries; it needs exactly X × Y.");
        }

        return Utils.OneToTwoDim(oneDimensionalGrid, Width, Height);
    }

    /// <summary>The first grid row units of one id may use.</summary>
    public sealed class GridPlacement
    {
        public string unitId = string.Empty;

        /// <summary>The first row (0 the front) units of <see cref="unitId"/> may stand in.</summary>
        public int order;
    }
}
