/// <summary>
/// The analysis cell by cell, for boards of any width. Cells are board indices (X + width × Y). Each cell has a
/// state: 0 not yet reached by the region walk, -1 done with (in no pattern), 1 available in
/// the region being worked on, and 2 + k once it belongs to pattern k. Pattern numbers are unique across
/// regions, so a pattern's cells never match another's.
/// </summary>
internal sealed class CellPatternAnalysis : PatternAnalysis
{
    private const int Unvisited = 0;
    private const int Done = -1;
    private const int Available = 1;
    private const int FirstPatternTag = 2;

    private int _width;
    private int _height;
    private int _cellCount;

    private int[] _values = [];
    private int[] _state = [];
    private int[] _cellX = [];
    private int[] _cellY = [];
    private int _coordinateWidth = -1;
    private int _coordinateHeight = -1;

    // The cells of every kept region, each region sorted into board order, one after the other.
    private int[] _regionCells = [];
    private int _regionCellsUsed;
    private int[] _stack = [];
    private int[] _leftovers = [];
    private int[] _pairPattern = [];
    private int[] _pairCell = [];
    private int[] _bucketCells = [];
    private int[] _bucketStart = [];
    private int[] _bucketNext = [];

    private int _regionStart;
    private int _regionLength;
    private int _available;

    // Where each kind of try resumes its board-order scan of the region. Cells only ever leave the region
    // while patterns are sought, so a cell that failed a try fails it again: a later scan of the same kind
    // may start where the last one stopped, and every kind walks the region once instead of once per pattern.
    private int _line5Cursor;
    private int _crossCursor;
    private int _line4Cursor;
    private int _line3Cursor;

    // Every pattern's cells, pattern after pattern and each in board order, once someone asks for them.
    private int[] _patternCells = [];
    private int[] _patternCellsStart = [];
    private bool _cellsGrouped;

    public override void Run(int width, int height, ReadOnlySpan<int> elements)
    {
        Prepare(width, height);
        _GetElementMap(elements);
        _FindAllPatternsOnBoardCS();
    }

    public override void CopyCells(int pattern, Span<int> xs, Span<int> ys)
    {
        if (!_cellsGrouped)
        {
            GroupCellsByPattern();
        }
        var cells = _patternCells.AsSpan(_patternCellsStart[pattern], SizeOf(pattern));
        for (var i = 0; i < cells.Length; i++)
        {
            xs[i] = _cellX[cells[i]];
            ys[i] = _cellY[cells[i]];
        }
    }

    /// <summary>One pass over the kept regions, each in board order, hands every pattern its cells in board order.</summary>
    private void GroupCellsByPattern()
    {
        var next = _bucketNext.AsSpan(0, PatternCount);
        var start = 0;
        for (var k = 0; k < PatternCount; k++)
        {
            _patternCellsStart[k] = start;
            next[k] = start;
            start += SizeOf(k);
        }
        foreach (var cell in _regionCells.AsSpan(0, _regionCellsUsed))
        {
            var pattern = _state[cell] - FirstPatternTag;
            if (pattern >= 0)
            {
                _patternCells[next[pattern]++] = cell;
            }
        }
        _cellsGrouped = true;
    }

    private void Prepare(int width, int height)
    {
        _width = width;
        _height = height;
        _cellCount = width * height;
        var n = _cellCount;
        ResetPatterns(n);
        if (_values.Length < n)
        {
            _values = new int[n];
            _state = new int[n];
            _cellX = new int[n];
            _cellY = new int[n];
            _regionCells = new int[n];
            _stack = new int[n];
            _leftovers = new int[n];
            _pairPattern = new int[8 * n];
            _pairCell = new int[8 * n];
            _bucketCells = new int[8 * n];
            var patterns = n / 3 + 1;
            _patternCells = new int[n];
            _patternCellsStart = new int[patterns];
            _bucketStart = new int[patterns + 1];
            _bucketNext = new int[patterns];
            _coordinateWidth = -1;
        }
        else
        {
            Array.Clear(_state, 0, n);
        }

        if (_coordinateWidth != width || _coordinateHeight != height)
        {
            var cell = 0;
            for (var y = 0; y < height; y++)
            {
                for (var x = 0; x < width; x++, cell++)
                {
                    _cellX[cell] = x;
                    _cellY[cell] = y;
                }
            }
            _coordinateWidth = width;
            _coordinateHeight = height;
        }

        _regionCellsUsed = 0;
        _cellsGrouped = false;
    }

    private void _GetElementMap(ReadOnlySpan<int> elements) =>
        elements[.._cellCount].CopyTo(_values);

    private void _FindAllPatternsOnBoardCS()
    {
        var values = _values;
        var state = _state;
        var width = _width;
        var cellCount = _cellCount;
        for (var cell = 0; cell < cellCount; cell++)
        {
            var value = values[cell];
            if (state[cell] != Unvisited || value == Empty)
            {
                continue;
            }

            // The walk reaches a region at its first cell, so the cells before and above are of other values;
            // when those after and below are too, the cell stands alone and cannot match.
            if ((_cellX[cell] + 1 == width || values[cell + 1] != value) &&
                (cell + width >= cellCount || values[cell + width] != value))
            {
                continue;
            }
            var start = _regionCellsUsed;
            var length = _FindElementRegion(cell, start);
            if (length < 3)
            {
                for (var i = 0; i < length; i++)
                {
                    _state[_regionCells[start + i]] = Done;
                }
                continue;
            }
            _regionCellsUsed += length;
            _FindAllMatchPatternsInRegion(start, length);
        }
    }

    /// <summary>
    /// Floods the 4-connected cells of <paramref name="first"/>'s value, marking them visited and available,
    /// and writes them from <paramref name="start"/> on in board order. An explicit stack keeps deep regions
    /// off the call stack.
    /// </summary>
    private int _FindElementRegion(int first, int start)
    {
        var values = _values;
        var state = _state;
        var stack = _stack;
        var regionCells = _regionCells;
        var width = _width;
        var height = _height;
        var value = values[first];
        var length = 0;
        var top = 0;
        var last = first;
        state[first] = Available;
        stack[top++] = first;
        while (top > 0)
        {
            var cell = stack[--top];
            regionCells[start + length++] = cell;
            if (cell > last)
            {
                last = cell;
            }
            var x = _cellX[cell];
            var y = _cellY[cell];
            int next;
            if (y + 1 < height && state[next = cell + width] == Unvisited && values[next] == value)
            {
                state[next] = Available;
                stack[top++] = next;
            }
            if (y > 0 && state[next = cell - width] == Unvisited && values[next] == value)
            {
                state[next] = Available;
                stack[top++] = next;
            }
            if (x + 1 < width && state[next = cell + 1] == Unvisited && values[next] == value)
            {
                state[next] = Available;
                stack[top++] = next;
            }
            if (x > 0 && state[next = cell - 1] == Unvisited && values[next] == value)
            {
                state[next] = Available;
                stack[top++] = next;
            }
        }

        // The walk began at the region's first cell in board order (every earlier cell was already taken), and
        // only this region's cells are available, so reading the span up to its last cell sorts them.
        if (length >= 3)
        {
            var next = start;
            for (var cell = first; cell <= last; cell++)
            {
                if (state[cell] == Available)
                {
                    regionCells[next++] = cell;
                }
            }
        }
        return length;
    }

    private void _FindAllMatchPatternsInRegion(int start, int length)
    {
        _regionStart = start;
        _regionLength = length;
        _available = length;
        _line5Cursor = _crossCursor = _line4Cursor = _line3Cursor = start;

        var firstPattern = PatternCount;
        while (_available >= 3 && _FindOnePattern())
        {
        }
        if (PatternCount == firstPattern)
        {
            ReleaseLeftovers(_regionCells.AsSpan(start, length));
            return;
        }

        var leftovers = _leftovers.AsSpan(0, CollectLeftovers());
        if (leftovers.Length > 0)
        {
            AttachLeftovers(firstPattern, leftovers);
        }

        // Leftover cells are done with, so that the next region never mistakes them for its own.
        ReleaseLeftovers(leftovers);
    }

    private int CollectLeftovers()
    {
        var count = 0;
        foreach (var cell in _regionCells.AsSpan(_regionStart, _regionLength))
        {
            if (_state[cell] == Available)
            {
                _leftovers[count++] = cell;
            }
        }
        return count;
    }

    private void ReleaseLeftovers(ReadOnlySpan<int> cells)
    {
        foreach (var cell in cells)
        {
            if (_state[cell] == Available)
            {
                _state[cell] = Done;
            }
        }
    }

    // Lines of five and crosses need five available cells, lines of four need four.
    private bool _FindOnePattern() =>
        (_available >= 5 && (_CheckLinePattern(5) || _CheckCrossPattern())) ||
        (_available >= 4 && _CheckLinePattern(4)) ||
        _CheckLinePattern(3);

    private bool _CheckLinePattern(int length)
    {
        var cursor = length == 5 ? _line5Cursor : length == 4 ? _line4Cursor : _line3Cursor;
        var end = _regionStart + _regionLength;
        var cells = _regionCells;
        var state = _state;
        var found = false;
        for (; cursor < end; cursor++)
        {
            var cell = cells[cursor];
            if (state[cell] == Available && _CheckLinePatternOnOnePoint(cell, length))
            {
                // The cell now belongs to the pattern, so the next scan may begin after it.
                cursor++;
                found = true;
                break;
            }
        }
        if (length == 5)
        {
            _line5Cursor = cursor;
        }
        else if (length == 4)
        {
            _line4Cursor = cursor;
        }
        else
        {
            _line3Cursor = cursor;
        }
        return found;
    }

    /// <summary>A line starting at the cell and running down the rows, else along the columns.</summary>
    private bool _CheckLinePatternOnOnePoint(int cell, int length)
    {
        if (_cellY[cell] + length <= _height && RunAvailable(cell, _width, length))
        {
            AddLine(cell, _width, length);
            return true;
        }
        if (_cellX[cell] + length <= _width && RunAvailable(cell, 1, length))
        {
            AddLine(cell, 1, length);
            return true;
        }
        return false;
    }

    private bool RunAvailable(int first, int step, int length)
    {
        var state = _state;
        for (int i = 0, cell = first; i < length; i++, cell += step)
        {
            if (state[cell] != Available)
            {
                return false;
            }
        }
        return true;
    }

    private void AddLine(int first, int step, int length)
    {
        var tag = NewPattern(LineType(length), length);
        for (var i = 0; i < length; i++)
        {
            _state[first + i * step] = tag;
        }
    }

    private bool _CheckCrossPattern()
    {
        var end = _regionStart + _regionLength;
        var cells = _regionCells;
        var state = _state;
        for (var cursor = _crossCursor; cursor < end; cursor++)
        {
            var cell = cells[cursor];
            if (state[cell] == Available && _CheckCrossPatternOnOnePoint(cell))
            {
                _crossCursor = cursor + 1;
                return true;
            }
        }
        _crossCursor = end;
        return false;
    }

    /// <summary>
    /// A horizontal and a vertical triple through the cell, the cell taken first as the right (bottom) end,
    /// then as the middle, then as the left (top) end.
    /// </summary>
    private bool _CheckCrossPatternOnOnePoint(int cell)
    {
        var x = _cellX[cell];
        var y = _cellY[cell];

        var left = -1;
        for (var i = 0; i < 3; i++)
        {
            if (x + i - 2 >= 0 && x + i < _width && RunAvailable(cell + i - 2, 1, 3))
            {
                left = cell + i - 2;
                break;
            }
        }
        if (left < 0)
        {
            return false;
        }

        var top = -1;
        for (var j = 0; j < 3; j++)
        {
            if (y + j - 2 >= 0 && y + j < _height && RunAvailable(cell + (j - 2) * _width, _width, 3))
            {
                top = cell + (j - 2) * _width;
                break;
            }
        }
        if (top < 0)
        {
            return false;
        }

        // The two triples share exactly this cell, so the cross has five cells.
        var tag = NewPattern(MatchPatternType.Cross, 5);
        for (var i = 0; i < 3; i++)
        {
            _state[left + i] = tag;
            _state[top + i * _width] = tag;
        }
        return true;
    }

    /// <summary>Records a pattern of the region, its cells about to be taken, and returns their state.</summary>
    private int NewPattern(MatchPatternType type, int size)
    {
        _available -= size;
        return FirstPatternTag + AddPattern(type, _values[_regionCells[_regionStart]], size);
    }

    /// <summary>
    /// Offers the leftovers to the region's patterns in the order they were found. A run that attaches a
    /// leftover to a pattern holds one of the pattern's own cells within two steps of it along its row or column,
    /// because the leftovers alone hold no run of three; so each leftover is offered only to the patterns found
    /// there, bucketed by pattern and, inside a bucket, kept in board order.
    /// </summary>
    private void AttachLeftovers(int firstPattern, ReadOnlySpan<int> leftovers)
    {
        var patterns = PatternCount - firstPattern;
        if (patterns == 1)
        {
            _TryAttachPositions(firstPattern, leftovers);
            return;
        }

        var bucketStart = _bucketStart.AsSpan(0, patterns + 1);
        bucketStart.Clear();
        var pairs = 0;
        Span<int> near = stackalloc int[8];
        foreach (var cell in leftovers)
        {
            var found = NearPatterns(cell, firstPattern, patterns, near);
            for (var i = 0; i < found; i++)
            {
                _pairPattern[pairs] = near[i];
                _pairCell[pairs] = cell;
                pairs++;
                bucketStart[near[i] + 1]++;
            }
        }
        for (var k = 1; k <= patterns; k++)
        {
            bucketStart[k] += bucketStart[k - 1];
        }
        var bucketNext = _bucketNext.AsSpan(0, patterns);
        bucketStart[..patterns].CopyTo(bucketNext);
        for (var i = 0; i < pairs; i++)
        {
            _bucketCells[bucketNext[_pairPattern[i]]++] = _pairCell[i];
        }

        for (var k = 0; k < patterns && _available > 0; k++)
        {
            _TryAttachPositions(firstPattern + k, _bucketCells.AsSpan(bucketStart[k], bucketStart[k + 1] - bucketStart[k]));
        }
    }

    /// <summary>The distinct patterns of this region within two steps of the cell along its row or column.</summary>
    private int NearPatterns(int cell, int firstPattern, int patterns, Span<int> near)
    {
        var x = _cellX[cell];
        var y = _cellY[cell];
        var found = 0;
        for (var step = -2; step <= 2; step++)
        {
            if (step == 0)
            {
                continue;
            }
            if ((uint)(x + step) < (uint)_width)
            {
                found = AddNear(_state[cell + step], firstPattern, patterns, near, found);
            }
            if ((uint)(y + step) < (uint)_height)
            {
                found = AddNear(_state[cell + step * _width], firstPattern, patterns, near, found);
            }
        }
        return found;
    }

    private static int AddNear(int state, int firstPattern, int patterns, Span<int> near, int found)
    {
        var pattern = state - FirstPatternTag - firstPattern;
        if ((uint)pattern >= (uint)patterns || near[..found].Contains(pattern))
        {
            return found;
        }
        near[found] = pattern;
        return found + 1;
    }

    /// <summary>
    /// Attaches each available cell that lies on a straight run of three cells, each either in the pattern or
    /// available. Attaching a cell leaves that union unchanged, so one pass finds them all.
    /// </summary>
    private void _TryAttachPositions(int pattern, ReadOnlySpan<int> leftovers)
    {
        var tag = FirstPatternTag + pattern;
        var added = 0;
        foreach (var cell in leftovers)
        {
            if (_state[cell] != Available)
            {
                continue;
            }
            var x = _cellX[cell];
            var y = _cellY[cell];
            var down1 = InUnion(x, y + 1, tag);
            var up1 = InUnion(x, y - 1, tag);
            var right1 = InUnion(x + 1, y, tag);
            var left1 = InUnion(x - 1, y, tag);
            var onRun =
                (down1 && (up1 || InUnion(x, y + 2, tag))) ||
                (up1 && InUnion(x, y - 2, tag)) ||
                (right1 && (left1 || InUnion(x + 2, y, tag))) ||
                (left1 && InUnion(x - 2, y, tag));
            if (onRun)
            {
                _state[cell] = tag;
                added++;
            }
        }
        GrowPattern(pattern, added);
        _available -= added;
    }

    private bool InUnion(int x, int y, int tag)
    {
        if ((uint)x >= (uint)_width || (uint)y >= (uint)_height)
        {
            return false;
        }
        var state = _state[x + y * _width];
        return state == Available || state == tag;
    }
}
