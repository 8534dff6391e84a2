using System.Runtime.InteropServices;

/// <summary>
/// Finds every match pattern on a tile board and rates the board. Scripts pass the board as a flat list of
/// integers, cell (X, Y) at index X + width × Y.
/// </summary>
/// <remarks>
/// The analysis is deterministic. Regions (4-connected cells of equal value, the value 1 being empty) are taken
/// in the order in which a board-order walk meets them. Inside a region, patterns are found one at a time, trying
/// a line of five, then a cross, then a line of four, then a line of three, each try scanning the region in board
/// order; a found pattern's cells leave the region. The cells left over are then attached, pattern by pattern, to
/// the pattern with which they form a straight run of three.
///
/// Scripts call this many times per second, so the analysis works on per-thread buffers that are reused from call
/// to call: only the returned records are allocated. Boards up to 64 columns wide are analysed a row mask at a time
/// (<see cref="RowMaskPatternAnalysis"/>), wider ones cell by cell (<see cref="CellPatternAnalysis"/>), to the same
/// result. Calls on one thread share that thread's dimensions in <see cref="BoardDefinition"/>; threads have their own,
/// so calls on different threads may run at once.
/// </remarks>
public static partial class CSElementPatternHelper
{
    /// <summary>A pattern as the host sees it: its shape, its tile kind and its cells.</summary>
    public sealed class MatchPatternInfo
    {
        public MatchPatternInfo(MatchPatternType type, BoardPositionSet positionSet)
        {
            Type = type;
            PositionSet = positionSet;
        }

        public MatchPatternType Type { get; set; }

        /// <summary>The tile kind; absent until the pattern is assigned to its region.</summary>
        public Element? Element { get; set; }

        /// <summary>The base shape's cells plus the attached ones.</summary>
        public BoardPositionSet PositionSet { get; set; }
    }

    [ThreadStatic]
    private static RowMaskPatternAnalysis? t_rowMaskAnalysis;

    [ThreadStatic]
    private static CellPatternAnalysis? t_cellAnalysis;

    /// <summary>
    /// Every match pattern on the board, regions in board order of their first cell, patterns of a region in the
    /// order they were found, each pattern's cells in board order. An empty list means no pattern.
    /// </summary>
    /// <param name="horizontalTiles">Board width (columns).</param>
    /// <param name="verticalTiles">Board height (rows).</param>
    /// <param name="elements">One value per cell, at least width × height of them; further entries are ignored.</param>
    // Scripts read every pattern of a result, and a result is new for every call: it reaches them as a list
    // copy made whole in the call, instead of a host list that costs a host call per pattern read.
    [return: Engine.Lua.LuaCopied]
    public static List<CSMatchPatternInfo> FindAllPatternsOnBoardCS(int horizontalTiles, int verticalTiles, List<int> elements)
    {
        ArgumentNullException.ThrowIfNull(elements);
        return FindAllPatternsOnBoardSpan(horizontalTiles, verticalTiles, CollectionsMarshal.AsSpan(elements));
    }

    /// <summary>
    /// The board value: the sum over all patterns of 2^(n − 2) − 1, n being the pattern's cell count. Terms and the
    /// sum saturate at <see cref="int.MaxValue"/>.
    /// </summary>
    public static int EstimateBoardValueCS(int horizontalTiles, int verticalTiles, List<int> elements)
    {
        ArgumentNullException.ThrowIfNull(elements);
        return EstimateBoardValueSpan(horizontalTiles, verticalTiles, CollectionsMarshal.AsSpan(elements));
    }

    /// <summary>
    /// The same patterns as <see cref="FindAllPatternsOnBoardCS(int, int, List{int})"/>, as host records. Kept
    /// internal so that scripts see only the two script-facing calls.
    /// </summary>
    internal static List<MatchPatternInfo> FindAllPatternsOnBoard(int horizontalTiles, int verticalTiles, List<int> elements)
    {
        ArgumentNullException.ThrowIfNull(elements);
        var patterns = FindAllPatternsOnBoardCS(horizontalTiles, verticalTiles, elements);
        var result = new List<MatchPatternInfo>(patterns.Count);
        foreach (var pattern in patterns)
        {
            var cells = new BoardPositionSet();
            for (var i = 0; i < pattern.XList.Count; i++)
            {
                cells.Insert(new BoardPosition(pattern.XList[i], pattern.YList[i]));
            }
            result.Add(new MatchPatternInfo((MatchPatternType)pattern.Type, cells) { Element = (Element)pattern.Element });
        }
        return result;
    }

    /// <summary>The script result for a board held in a span (a binding may fill a reused buffer).</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    internal static List<CSMatchPatternInfo> FindAllPatternsOnBoardSpan(int horizontalTiles, int verticalTiles, ReadOnlySpan<int> elements)
    {
        var analysis = Analyse(horizontalTiles, verticalTiles, elements);
        var count = analysis.PatternCount;
        var result = new List<CSMatchPatternInfo>(count);
        if (count == 0)
        {
            return result;
        }

        // Every list is made at its final size and written in place, so no list ever grows or re-checks its
        // capacity.
        CollectionsMarshal.SetCount(result, count);
        var records = CollectionsMarshal.AsSpan(result);
        for (var k = 0; k < count; k++)
        {
            var size = analysis.SizeOf(k);
            var xs = new List<int>(size);
            var ys = new List<int>(size);
            CollectionsMarshal.SetCount(xs, size);
            CollectionsMarshal.SetCount(ys, size);
            analysis.CopyCells(k, CollectionsMarshal.AsSpan(xs), CollectionsMarshal.AsSpan(ys));
            records[k] = new CSMatchPatternInfo((int)analysis.TypeOf(k), analysis.ValueOf(k), xs, ys);
        }
        return result;
    }

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    internal static int EstimateBoardValueSpan(int horizontalTiles, int verticalTiles, ReadOnlySpan<int> elements)
    {
        return SumOfValues(Analyse(horizontalTiles, verticalTiles, elements));
    }

    private static int SumOfValues(PatternAnalysis analysis)
    {
        long sum = 0;
        for (var k = 0; k < analysis.PatternCount; k++)
        {
            sum += PatternValue(analysis.SizeOf(k));
            if (sum >= int.MaxValue)
            {
                return int.MaxValue;
            }
        }
        return (int)sum;
    }

    /// <summary>
    /// 2^(n − 2) − 1 for a pattern of n cells, saturated at <see cref="int.MaxValue"/> (reached from 33 cells on).
    /// </summary>
    internal static int PatternValue(int cellCount)
    {
        var exponent = cellCount - 2;
        if (exponent >= 32)
        {
            return int.MaxValue;
        }
        return (int)Math.Min((1L << exponent) - 1, int.MaxValue);
    }

    private static PatternAnalysis Analyse(int horizontalTiles, int verticalTiles, ReadOnlySpan<int> elements)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(horizontalTiles);
        ArgumentOutOfRangeException.ThrowIfNegative(verticalTiles);
        var cellCount = (long)horizontalTiles * verticalTiles;
        if (elements.Length < cellCount)
        {
            throw new ArgumentOutOfRangeException(
                nameof(elements),
                $"A {horizontalTiles} x {verticalTiles} board needs {cellCount} elements, but {elements.Length} were given.");
        }

        BoardDefinition.HorizontalTiles = horizontalTiles;
        BoardDefinition.VerticalTiles = verticalTiles;

        PatternAnalysis analysis = horizontalTiles <= RowMaskPatternAnalysis.MaxWidth
            ? t_rowMaskAnalysis ??= new RowMaskPatternAnalysis()
            : t_cellAnalysis ??= new CellPatternAnalysis();
        analysis.Run(horizontalTiles, verticalTiles, elements);
        return analysis;
    }
}
