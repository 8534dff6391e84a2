using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;

/// <summary>
/// The analysis for boards up to 64 columns wide. Each board row is one 64-bit mask, bit x standing for the
/// row's cell x, so links between equal tiles, runs, regions and the pattern tries are worked out a whole row at a
/// time: the branches follow the rows and the patterns, not the values of single cells.
/// </summary>
/// <remarks>
/// Only regions that hold a straight run of three equal tiles can hold a pattern, so only those are flooded. Inside
/// a region the tries keep their order (line of five, cross, line of four, line of three, each taking the first
/// cell in board order that starts or centres one): cells only leave the region while patterns are sought, so a
/// row that held no start for a try holds none later, and each try resumes at the row where it last stopped.
/// </remarks>
internal sealed class RowMaskPatternAnalysis : PatternAnalysis
{
    public const int MaxWidth = 64;

    private int _width;
    private int _height;

    // Per board row: bit x of _linkRight when cells x and x + 1 hold the same tile; of _linkDown when cell x and
    // the one below it do; of _runStarts when a straight run of three equal tiles starts at x, rightwards or down.
    private ulong[] _linkRight = [];
    private ulong[] _linkDown = [];
    private ulong[] _runStarts = [];

    // The region being flooded, over the whole board height; all zero between floods.
    private ulong[] _flood = [];

    // Per region row, the cells within two steps of a leftover along its row or column.
    private ulong[] _reach = [];

    // The regions holding a run, in the order their floods began. Region r covers the board rows from
    // _regionTop[r] on, its rows stored from _regionOffset[r] in _regionRows; during the tries those rows are the
    // region's cells still available.
    private int[] _regionFirstCell = [];
    private int[] _regionOrder = [];
    private int[] _regionTop = [];
    private int[] _regionRowCount = [];
    private int[] _regionOffset = [];
    private int[] _regionValue = [];
    private int[] _regionSize = [];
    private ulong[] _regionRows = [];
    private int _regionCount;
    private int _regionRowsUsed;

    // Each pattern's cells as masks of the board rows from _patternTop[k] on, stored from _patternOffset[k].
    private int[] _patternTop = [];
    private int[] _patternRowCount = [];
    private int[] _patternOffset = [];
    private ulong[] _patternRows = [];
    private int _patternRowsUsed;

    // The region whose patterns are being sought: its first board row, its tile and how many of its cells are
    // still available.
    private int _top;
    private int _value;
    private int _available;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public override void Run(int width, int height, ReadOnlySpan<int> elements)
    {
        if (width > MaxWidth)
        {
            throw new ArgumentOutOfRangeException(nameof(width), $"Row masks hold at most {MaxWidth} columns.");
        }
        Prepare(width, height);
        LinkEqualTiles(elements);
        FloodRegionsWithRuns(elements);
        SortRegionsByFirstCell();
        for (var i = 0; i < _regionCount; i++)
        {
            FindPatternsInRegion(_regionOrder[i]);
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public override void CopyCells(int pattern, Span<int> xs, Span<int> ys)
    {
        var rows = _patternRows.AsSpan(_patternOffset[pattern], _patternRowCount[pattern]);
        var y = _patternTop[pattern];
        var at = 0;
        foreach (var row in rows)
        {
            for (var bits = row; bits != 0; bits &= bits - 1)
            {
                xs[at] = BitOperations.TrailingZeroCount(bits);
                ys[at] = y;
                at++;
            }
            y++;
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Prepare(int width, int height)
    {
        _width = width;
        _height = height;
        var cellCount = width * height;
        ResetPatterns(cellCount);
        if (_linkRight.Length < height)
        {
            _linkRight = new ulong[height];
            _linkDown = new ulong[height];
            _runStarts = new ulong[height];
            _flood = new ulong[height];
            _reach = new ulong[height];
        }
        else
        {
            // A flood cut short by a fault must not leak into this run.
            Array.Clear(_flood, 0, height);
        }

        // Every region that is kept holds at least three cells, and spans no more rows than it has cells.
        var regions = cellCount / 3 + 1;
        if (_regionFirstCell.Length < regions)
        {
            _regionFirstCell = new int[regions];
            _regionOrder = new int[regions];
            _regionTop = new int[regions];
            _regionRowCount = new int[regions];
            _regionOffset = new int[regions];
            _regionValue = new int[regions];
            _regionSize = new int[regions];
            _patternTop = new int[regions];
            _patternRowCount = new int[regions];
            _patternOffset = new int[regions];
        }
        _regionCount = 0;
        _regionRowsUsed = 0;

        // Patterns take their rows clear, so the last run's are cleared in one go.
        _patternRows.AsSpan(0, _patternRowsUsed).Clear();
        _patternRowsUsed = 0;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void LinkEqualTiles(ReadOnlySpan<int> elements)
    {
        var width = _width;
        var empty = Vector256.Create(Empty);
        for (var y = 0; y < _height; y++)
        {
            var row = elements.Slice(y * width, width);
            var hasBelow = y + 1 < _height;
            var below = hasBelow ? elements.Slice((y + 1) * width, width) : row;
            ulong right = 0;
            ulong down = 0;
            var x = 0;
            if (Vector256.IsHardwareAccelerated)
            {
                // Eight cells at a time, as long as their right neighbours lie in the row too.
                for (; x + Vector256<int>.Count < width; x += Vector256<int>.Count)
                {
                    var here = Vector256.Create(row[x..]);
                    var tiles = ~Vector256.Equals(here, empty);
                    right |= (ulong)(tiles & Vector256.Equals(here, Vector256.Create(row[(x + 1)..]))).ExtractMostSignificantBits() << x;
                    down |= (ulong)(tiles & Vector256.Equals(here, Vector256.Create(below[x..]))).ExtractMostSignificantBits() << x;
                }
            }
            for (; x < width; x++)
            {
                var value = row[x];
                var tile = value != Empty;
                if (x + 1 < width)
                {
                    right |= Bit(tile & value == row[x + 1]) << x;
                }
                down |= Bit(tile & value == below[x]) << x;
            }
            _linkRight[y] = right;
            _linkDown[y] = hasBelow ? down : 0;
        }
        for (var y = 0; y < _height; y++)
        {
            var right = _linkRight[y];
            var down = y + 1 < _height ? _linkDown[y] & _linkDown[y + 1] : 0;
            _runStarts[y] = (right & right >> 1) | down;
        }
    }

    private static ulong Bit(bool set) => set ? 1UL : 0UL;

    /// <summary>
    /// The next rows of a pool of row masks, which grows, keeping what it holds, when they do not fit. Rows past
    /// the used ones are clear.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static Span<ulong> Reserve(ref ulong[] pool, int used, int rows)
    {
        if (pool.Length - used < rows)
        {
            Array.Resize(ref pool, Math.Max(used + rows, 2 * pool.Length));
        }
        return pool.AsSpan(used, rows);
    }

    /// <summary>
    /// Floods, in board order of their first runs, the regions that hold a run of three, and stores each region's
    /// rows. A region's first cell can come before its first run, so the regions are sorted afterwards.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void FloodRegionsWithRuns(ReadOnlySpan<int> elements)
    {
        for (var y = 0; y < _height; y++)
        {
            while (_runStarts[y] != 0)
            {
                var x = BitOperations.TrailingZeroCount(_runStarts[y]);
                var (top, bottom) = Flood(x, y);
                var rows = bottom - top + 1;
                var region = _regionCount++;
                _regionFirstCell[region] = top * _width + BitOperations.TrailingZeroCount(_flood[top]);
                _regionTop[region] = top;
                _regionRowCount[region] = rows;
                _regionOffset[region] = _regionRowsUsed;
                _regionValue[region] = elements[y * _width + x];
                var size = 0;
                var stored = Reserve(ref _regionRows, _regionRowsUsed, rows);
                for (var r = 0; r < rows; r++)
                {
                    var cells = _flood[top + r];
                    stored[r] = cells;
                    size += BitOperations.PopCount(cells);
                    _runStarts[top + r] &= ~cells;
                    _flood[top + r] = 0;
                }
                _regionSize[region] = size;
                _regionRowsUsed += rows;
            }
        }
    }

    /// <summary>The 4-connected cells of equal tile around (x, y), left in <see cref="_flood"/>; returns its rows.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private (int Top, int Bottom) Flood(int x, int y)
    {
        _flood[y] = FillAlongRow(1UL << x, y);
        var top = y;
        var bottom = y;
        Sweep(1, ref top, ref bottom);
        while (Sweep(-1, ref top, ref bottom) && Sweep(1, ref top, ref bottom))
        {
        }
        return (top, bottom);
    }

    /// <summary>
    /// Hands each row, top to bottom (<paramref name="step"/> 1) or bottom to top (-1), what its neighbour before it
    /// reaches through the links between them, widened along the row; true when the region grew.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private bool Sweep(int step, ref int top, ref int bottom)
    {
        var grew = false;
        for (var y = step > 0 ? top + 1 : bottom - 1; (uint)y < (uint)_height; y += step)
        {
            var neighbour = y - step;
            var reached = _flood[neighbour] & _linkDown[Math.Min(y, neighbour)];
            if ((reached & ~_flood[y]) == 0)
            {
                if (y < top || y > bottom)
                {
                    break;
                }
                continue;
            }
            _flood[y] = FillAlongRow(_flood[y] | reached, y);
            top = Math.Min(top, y);
            bottom = Math.Max(bottom, y);
            grew = true;
        }
        return grew;
    }

    /// <summary>
    /// Widens the cells to the whole runs of linked cells of row y that hold them, doubling the reach at each step
    /// in both directions.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private ulong FillAlongRow(ulong cells, int y)
    {
        var links = _linkRight[y];
        var rightward = links << 1;
        var leftward = links;
        for (var step = 1; step < _width; step <<= 1)
        {
            cells |= (rightward & (cells << step)) | (leftward & (cells >> step));
            rightward &= rightward << step;
            leftward &= leftward >> step;
        }
        return cells;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void SortRegionsByFirstCell()
    {
        var firstCells = _regionFirstCell.AsSpan(0, _regionCount);
        var order = _regionOrder.AsSpan(0, _regionCount);
        var sorted = true;
        for (var r = 0; r < order.Length; r++)
        {
            order[r] = r;
            sorted &= r == 0 || firstCells[r - 1] < firstCells[r];
        }
        if (!sorted)
        {
            firstCells.Sort(order);
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void FindPatternsInRegion(int region)
    {
        var available = _regionRows.AsSpan(_regionOffset[region], _regionRowCount[region]);
        _top = _regionTop[region];
        _value = _regionValue[region];
        _available = _regionSize[region];

        var firstPattern = PatternCount;
        int line5 = 0, cross = 0, line4 = 0, line3 = 0;
        while (TryLine(available, 5, ref line5) ||
               TryCross(available, ref cross) ||
               TryLine(available, 4, ref line4) ||
               TryLine(available, 3, ref line3))
        {
        }

        if (_available == 0)
        {
            return;
        }

        // A leftover joins a pattern through a run of three that holds one of the pattern's cells, so only the
        // patterns with a cell within two steps of a leftover, along its row or its column, can take any.
        var reach = _reach.AsSpan(0, available.Length);
        for (var r = 0; r < available.Length; r++)
        {
            var leftovers = available[r];
            var near = leftovers | leftovers << 1 | leftovers << 2 | leftovers >> 1 | leftovers >> 2;
            for (var d = 1; d <= 2; d++)
            {
                near |= (r >= d ? available[r - d] : 0) | (r + d < available.Length ? available[r + d] : 0);
            }
            reach[r] = near;
        }
        for (var pattern = firstPattern; pattern < PatternCount && _available > 0; pattern++)
        {
            AttachLeftovers(pattern, available, reach);
        }
    }

    /// <summary>
    /// Takes a line of the length at the first cell, from row <paramref name="cursor"/> on, where one starts: down
    /// the rows before along the columns.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private bool TryLine(Span<ulong> available, int length, ref int cursor)
    {
        if (_available < length)
        {
            return false;
        }
        for (var r = cursor; r < available.Length; r++)
        {
            var row = available[r];
            if (row == 0)
            {
                continue;
            }
            var along = row;
            for (var i = 1; i < length; i++)
            {
                along &= row >> i;
            }
            var down = 0UL;
            if (r + length <= available.Length)
            {
                down = row;
                for (var i = 1; i < length; i++)
                {
                    down &= available[r + i];
                }
            }
            var starts = along | down;
            if (starts == 0)
            {
                continue;
            }

            cursor = r;
            var x = BitOperations.TrailingZeroCount(starts);
            var cell = 1UL << x;
            if ((down & cell) != 0)
            {
                var cells = NewPattern(available, LineType(length), length, r, r + length - 1, out var from);
                for (var i = 0; i < length; i++)
                {
                    Take(available, cells, from, r + i, cell);
                }
            }
            else
            {
                var cells = NewPattern(available, LineType(length), length, r, r, out var from);
                Take(available, cells, from, r, ((1UL << length) - 1) << x);
            }
            return true;
        }
        cursor = available.Length;
        return false;
    }

    /// <summary>
    /// Takes a cross at the first cell, from row <paramref name="cursor"/> on, that lies on an available run of
    /// three along its row and on one down its column; each run taken with the cell as its far end first, then
    /// as its middle, then as its near end.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private bool TryCross(Span<ulong> available, ref int cursor)
    {
        if (_available < 5)
        {
            return false;
        }
        for (var r = cursor; r < available.Length; r++)
        {
            var row = available[r];
            if (row == 0)
            {
                continue;
            }
            var alongStarts = Triples(row);
            var centres = Cover(alongStarts) & DownCover(available, r);
            if (centres == 0)
            {
                continue;
            }

            cursor = r;
            var x = BitOperations.TrailingZeroCount(centres);
            var left = x - 2;
            while (left < 0 || (alongStarts >> left & 1) == 0)
            {
                left++;
            }
            var cell = 1UL << x;
            var top = r - 2;
            while ((DownTriples(available, top) & cell) == 0)
            {
                top++;
            }

            // The two runs share exactly this cell, so the cross has five cells.
            var cells = NewPattern(available, MatchPatternType.Cross, 5, top, top + 2, out var from);
            Take(available, cells, from, r, 7UL << left);
            for (var i = 0; i < 3; i++)
            {
                Take(available, cells, from, top + i, cell);
            }
            return true;
        }
        cursor = available.Length;
        return false;
    }

    /// <summary>Bit x set when cells x, x + 1 and x + 2 of the row are set.</summary>
    private static ulong Triples(ulong row) => row & row >> 1 & row >> 2;

    /// <summary>The cells of the runs of three starting at the given bits.</summary>
    private static ulong Cover(ulong starts) => starts | starts << 1 | starts << 2;

    /// <summary>Bit x set when column x holds a run of three from row r down; rows outside the span hold none.</summary>
    private static ulong DownTriples(ReadOnlySpan<ulong> rows, int r) =>
        r >= 0 && r + 2 < rows.Length ? rows[r] & rows[r + 1] & rows[r + 2] : 0;

    /// <summary>The cells of row r on a run of three down their column.</summary>
    private static ulong DownCover(ReadOnlySpan<ulong> rows, int r) =>
        DownTriples(rows, r - 2) | DownTriples(rows, r - 1) | DownTriples(rows, r);

    /// <summary>
    /// Records a pattern of the region whose base shape spans the region rows <paramref name="first"/> to
    /// <paramref name="last"/>; returns its row masks, all clear, the first of them being region row
    /// <paramref name="from"/>. They reach two rows further each way (inside the region): a cell that joins the
    /// pattern later lies on a run of three that holds one of the shape's cells, the leftovers alone holding none.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private Span<ulong> NewPattern(Span<ulong> available, MatchPatternType type, int size, int first, int last, out int from)
    {
        var pattern = AddPattern(type, _value, size);
        from = Math.Max(0, first - 2);
        var rows = Math.Min(available.Length - 1, last + 2) - from + 1;
        _patternTop[pattern] = _top + from;
        _patternRowCount[pattern] = rows;
        _patternOffset[pattern] = _patternRowsUsed;
        var cells = Reserve(ref _patternRows, _patternRowsUsed, rows);
        _patternRowsUsed += rows;
        _available -= size;
        return cells;
    }

    /// <summary>Moves the cells of region row r from the available ones into the pattern's rows.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Take(Span<ulong> available, Span<ulong> pattern, int from, int r, ulong cells)
    {
        available[r] &= ~cells;
        pattern[r - from] |= cells;
    }

    /// <summary>
    /// Attaches to the pattern every available cell that lies on a straight run of three cells, each either in the
    /// pattern or available; <paramref name="reach"/> holds the cells near enough to a leftover to help one join.
    /// Attaching a cell leaves that union unchanged, so one pass finds them all.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void AttachLeftovers(int pattern, Span<ulong> available, ReadOnlySpan<ulong> reach)
    {
        var from = _patternTop[pattern] - _top;
        var cells = _patternRows.AsSpan(_patternOffset[pattern], _patternRowCount[pattern]);
        var near = 0UL;
        for (var r = 0; r < cells.Length; r++)
        {
            near |= cells[r] & reach[from + r];
        }
        if (near == 0)
        {
            return;
        }

        var leftovers = available.Slice(from, cells.Length);
        var added = 0;
        for (var r = 0; r < cells.Length; r++)
        {
            if (leftovers[r] == 0)
            {
                continue;
            }
            var along = Cover(Triples(leftovers[r] | cells[r]));
            var down = UnionTriples(leftovers, cells, r - 2) | UnionTriples(leftovers, cells, r - 1) | UnionTriples(leftovers, cells, r);
            var joining = (along | down) & leftovers[r];
            if (joining != 0)
            {
                leftovers[r] &= ~joining;
                cells[r] |= joining;
                added += BitOperations.PopCount(joining);
            }
        }
        GrowPattern(pattern, added);
        _available -= added;
    }

    /// <summary>
    /// Bit x set when column x of the union of leftovers and pattern holds a run of three from row r down; the
    /// pattern's rows hold every such run (the leftovers alone hold none).
    /// </summary>
    private static ulong UnionTriples(ReadOnlySpan<ulong> leftovers, ReadOnlySpan<ulong> pattern, int r) =>
        r >= 0 && r + 2 < pattern.Length
            ? (leftovers[r] | pattern[r]) & (leftovers[r + 1] | pattern[r + 1]) & (leftovers[r + 2] | pattern[r + 2])
            : 0;
}
