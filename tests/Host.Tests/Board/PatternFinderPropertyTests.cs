/*
 * Generates random boards from fixed seeds and holds the pattern finder to rules that are
 * recomputed here by plainer means. CheckBoard asks for the patterns, labels the connected regions
 * itself, notes in owner which pattern took each cell, and judges shapes, leftovers, board value
 * and host records against that. The agreement test instead runs both analysis classes on one
 * board and compares their texts from Describe. Cells are numbered x + width * y, and tile 1 means
 * empty. The true/false checks print the size and tiles, so a failing board can be rebuilt without
 * replaying the random sequence.
 */
using System.Runtime.InteropServices;

namespace Host.Tests.Board;

/// <summary>Checks on many random boards what must hold whatever the board.</summary>
public class PatternFinderPropertyTests
{
    [Fact]
    public void RandomBoardsGiveDisjointSameTilePatternsAndNoAttachableLeftover()
    {
        // The fixed seed gives the same boards on each run. Sizes and tiles come from one
        // generator, so one more draw anywhere changes all the boards after it.
        var random = new Random(20240510);
        for (var round = 0; round < 3000; round++)
        {
            // The upper bound is exclusive, so sides run from 1 to 12. Sides of 1 and 2 cover
            // boards where no line fits in that direction.
            var width = random.Next(1, 13);
            var height = random.Next(1, 13);
            CheckBoard(width, height, RandomBoard(random, width, height));
        }
    }

    [Fact]
    public void BoardsWiderThanARowMaskFollowTheSameRules()
    {
        var random = new Random(65);
        for (var round = 0; round < 40; round++)
        {
            var width = random.Next(65, 72);
            var height = random.Next(1, 5);
            CheckBoard(width, height, RandomBoard(random, width, height));
        }
    }

    /// <summary>
    /// The row-mask analysis serves every board up to 64 columns and the cell-by-cell one the wider boards: both
    /// must find the same patterns, cell for cell, on any board.
    /// </summary>
    [Fact]
    public void RowMaskAndCellAnalysesAgreeOnEveryBoard()
    {
        var random = new Random(7_7_3);
        var rows = new RowMaskPatternAnalysis();
        var cells = new CellPatternAnalysis();
        for (var round = 0; round < 4000; round++)
        {
            // Rounds ending in 0 take widths 60 to 64, up to the row-mask limit, and rounds ending
            // in 5 take heights 60 to 119. The two never meet, which keeps a board at or below 15
            // x 119 = 1785 cells.
            var width = round % 10 == 0 ? random.Next(60, 65) : random.Next(1, 16);
            var height = round % 10 == 5 ? random.Next(60, 120) : random.Next(1, 16);
            var elements = RandomBoard(random, width, height);
            // The span is a view of the list's own storage, so the list must not change size while
            // it is in use, and both analyses read the same cells.
            rows.Run(width, height, CollectionsMarshal.AsSpan(elements));
            cells.Run(width, height, CollectionsMarshal.AsSpan(elements));
            // Comparing whole texts makes the order of the patterns, and of the cells within each,
            // part of the agreement.
            Assert.True(Describe(rows) == Describe(cells), $"{width} x {height}: {string.Join(" ", elements)}");
        }
    }

    /// <summary>One to four tile kinds, and up to three tenths of the cells empty.</summary>
    private static List<int> RandomBoard(Random random, int width, int height)
    {
        var kinds = random.Next(1, 5);
        var emptyShare = random.Next(0, 4) * 0.1;
        var elements = new List<int>(width * height);
        for (var i = 0; i < width * height; i++)
        {
            // NextDouble stays below 1 and can be 0, so a share of 0 gives no empty cell. Filled
            // cells get 2 to kinds + 1, which keeps 1 free to mean empty.
            elements.Add(random.NextDouble() < emptyShare ? 1 : 2 + random.Next(kinds));
        }
        return elements;
    }

    /// <summary>
    /// Writes the patterns in the analysis's own order without sorting, so a difference in order
    /// alone makes the texts differ. SizeOf must come first, as CopyCells fills arrays that the
    /// caller has sized.
    /// </summary>
    private static string Describe(PatternAnalysis analysis)
    {
        var text = new System.Text.StringBuilder();
        for (var k = 0; k < analysis.PatternCount; k++)
        {
            var xs = new int[analysis.SizeOf(k)];
            var ys = new int[xs.Length];
            analysis.CopyCells(k, xs, ys);
            text.Append($"{analysis.TypeOf(k)} {analysis.ValueOf(k)}:");
            for (var i = 0; i < xs.Length; i++)
            {
                text.Append($" ({xs[i]},{ys[i]})");
            }
            text.Append(" | ");
        }
        return text.ToString();
    }

    private static void CheckBoard(int width, int height, List<int> elements)
    {
        var board = $"{width} x {height}: {string.Join(" ", elements)}";
        var patterns = CSElementPatternHelper.FindAllPatternsOnBoardCS(width, height, elements);
        var region = LabelRegions(width, height, elements);
        var owner = Enumerable.Repeat(-1, width * height).ToArray();
        // A long, because single terms can reach int.MaxValue and their sum would overflow an int
        // before it is capped below.
        long value = 0;

        for (var k = 0; k < patterns.Count; k++)
        {
            var pattern = patterns[k];
            Assert.True(pattern.XList.Count == pattern.YList.Count && pattern.XList.Count >= 3, board);
            Assert.Contains(pattern.Type, new[] { 3, 4, 5, 6 });
            Assert.NotEqual(1, pattern.Element);
            var cells = pattern.XList.Zip(pattern.YList, (x, y) => x + width * y).ToList();
            // Each cell is paired with its successor. Strictly rising numbers prove row-by-row
            // order and also that no cell occurs twice in the pattern.
            Assert.True(cells.Zip(cells.Skip(1), (a, b) => a < b).All(ordered => ordered), $"cells out of board order: {board}");
            foreach (var cell in cells)
            {
                Assert.True(elements[cell] == pattern.Element, $"pattern {k} holds another tile: {board}");
                Assert.True(region[cell] == region[cells[0]], $"pattern {k} spans two regions: {board}");
                // An owner of -1 means the cell is still free, so a cell claimed by an earlier
                // pattern fails here.
                Assert.True(owner[cell] < 0, $"cell {cell} is in patterns {owner[cell]} and {k}: {board}");
                owner[cell] = k;
            }
            var cellSet = cells.ToHashSet();
            // The run must consist of the pattern's own cells, so a cell that merely touches the
            // pattern from the side fails.
            Assert.True(cells.All(cell => OnRunOfThree(width, height, cell, cellSet)), $"pattern {k} holds a cell off its lines: {board}");
            Assert.True(HasBaseShape(width, height, cellSet, (MatchPatternType)pattern.Type), $"pattern {k} lacks its shape: {board}");
            value += CSElementPatternHelper.PatternValue(cells.Count);
        }

        for (var cell = 0; cell < width * height; cell++)
        {
            if (owner[cell] >= 0 || elements[cell] == 1)
            {
                continue;
            }
            // The free cells of this cell's region. They must form no line by themselves, or the
            // finder stopped too early.
            var leftover = Enumerable.Range(0, width * height)
                .Where(c => region[c] == region[cell] && owner[c] < 0)
                .ToHashSet();
            Assert.False(OnRunOfThree(width, height, cell, leftover), $"leftover cell {cell} forms a line: {board}");
            // Looking at a pattern's first cell is enough, since the loop above has shown that
            // each pattern stays in one region. Distinct is needed because owner repeats k once
            // per cell.
            var patternsOfRegion = owner.Where(k => k >= 0 && region[patterns[k].XList[0] + width * patterns[k].YList[0]] == region[cell]).Distinct();
            foreach (var k in patternsOfRegion)
            {
                // Joins the leftovers with one pattern at a time. In a row 2 2 2 2 with only the
                // first three cells taken, the cell at x = 3 would form a run with x = 1 and 2,
                // and the check fails.
                var union = leftover.Union(Enumerable.Range(0, width * height).Where(c => owner[c] == k)).ToHashSet();
                Assert.False(OnRunOfThree(width, height, cell, union), $"leftover cell {cell} could attach to pattern {k}: {board}");
            }
        }

        // The estimate must equal the sum of the pattern terms, capped at int.MaxValue instead of
        // wrapping round.
        Assert.Equal((int)Math.Min(value, int.MaxValue), CSElementPatternHelper.EstimateBoardValueCS(width, height, elements));

        // The second entry point must return the same patterns in the same order, down to the
        // sequence of positions.
        var hostRecords = CSElementPatternHelper.FindAllPatternsOnBoard(width, height, elements);
        Assert.Equal(patterns.Count, hostRecords.Count);
        for (var k = 0; k < patterns.Count; k++)
        {
            Assert.Equal(patterns[k].Type, (int)hostRecords[k].Type);
            Assert.Equal(patterns[k].Element, (int?)hostRecords[k].Element);
            Assert.Equal(
                patterns[k].XList.Zip(patterns[k].YList, (x, y) => new BoardPosition(x, y)),
                hostRecords[k].PositionSet.GetIterator());
        }
    }

    /// <summary>
    /// Fills each region of equal tiles through its four side neighbours and numbers regions by
    /// their first cell in board order. Empty cells keep -1: the row 2 1 2 becomes 0 -1 1.
    /// </summary>
    private static int[] LabelRegions(int width, int height, List<int> elements)
    {
        var label = Enumerable.Repeat(-1, width * height).ToArray();
        var next = 0;
        for (var start = 0; start < label.Length; start++)
        {
            if (label[start] >= 0 || elements[start] == 1)
            {
                continue;
            }
            var queue = new Queue<int>([start]);
            // Cells are labelled when queued, not when taken out, so none enters the queue twice.
            label[start] = next;
            while (queue.TryDequeue(out var cell))
            {
                int x = cell % width, y = cell / width;
                foreach (var (nx, ny) in new[] { (x + 1, y), (x - 1, y), (x, y + 1), (x, y - 1) })
                {
                    var neighbour = nx + width * ny;
                    // The bounds come before the array reads. Without the x test a neighbour would
                    // wrap to another row: at width 3, (3,0) has the number of (0,1).
                    if (nx >= 0 && nx < width && ny >= 0 && ny < height && label[neighbour] < 0 && elements[neighbour] == elements[start])
                    {
                        label[neighbour] = next;
                        queue.Enqueue(neighbour);
                    }
                }
            }
            next++;
        }
        return label;
    }

    /// <summary>Whether the cell lies on a straight horizontal or vertical run of three cells of the set.</summary>
    private static bool OnRunOfThree(int width, int height, int cell, HashSet<int> set)
    {
        int x = cell % width, y = cell / width;
        bool In(int cx, int cy) => cx >= 0 && cx < width && cy >= 0 && cy < height && set.Contains(cx + width * cy);
        // The three offsets try the cell as the last, the middle and the first of a run.
        for (var offset = -2; offset <= 0; offset++)
        {
            if (In(x + offset, y) && In(x + offset + 1, y) && In(x + offset + 2, y))
            {
                return true;
            }
            if (In(x, y + offset) && In(x, y + offset + 1) && In(x, y + offset + 2))
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>
    /// Looks for the core shape only, since a pattern may hold further attached cells. A line
    /// type's number is its run length, while a cross needs a horizontal and a vertical run of
    /// three sharing a cell, which may be the end of both, as in an L.
    /// </summary>
    private static bool HasBaseShape(int width, int height, HashSet<int> cells, MatchPatternType type)
    {
        bool In(int cx, int cy) => cx >= 0 && cx < width && cy >= 0 && cy < height && cells.Contains(cx + width * cy);
        bool Run(int x, int y, int dx, int dy, int length) => Enumerable.Range(0, length).All(i => In(x + i * dx, y + i * dy));
        foreach (var cell in cells)
        {
            int x = cell % width, y = cell / width;
            if (type == MatchPatternType.Cross)
            {
                // The second argument of Range is a count, so the offsets are -2, -1 and 0.
                var horizontal = Enumerable.Range(-2, 3).Any(o => Run(x + o, y, 1, 0, 3));
                var vertical = Enumerable.Range(-2, 3).Any(o => Run(x, y + o, 0, 1, 3));
                if (horizontal && vertical)
                {
                    return true;
                }
            }
            else if (Run(x, y, 1, 0, (int)type) || Run(x, y, 0, 1, (int)type))
            {
                return true;
            }
        }
        return false;
    }
}
