namespace Host.Tests.Board;

public class PatternFinderTests
{
    [Theory]
    // No group of three connected equal tiles.
    [InlineData("2 3 2 / 3 2 3 / 2 3 2", "", 0)]
    // Three cells in an L: connected, but no straight run.
    [InlineData("2 2 / 2 1", "", 0)]
    [InlineData("2 2 2 2 2 2", "Line5 2: (0,0) (1,0) (2,0) (3,0) (4,0) (5,0)", 15)]
    // A run longer than five is matched from its first cell; the rest forms its own line.
    [InlineData("2 2 2 2 2 2 2 2", "Line5 2: (0,0) (1,0) (2,0) (3,0) (4,0) | Line3 2: (5,0) (6,0) (7,0)", 8)]
    [InlineData("2 2 2 / 2 2 2", "Line3 2: (0,0) (1,0) (2,0) | Line3 2: (0,1) (1,1) (2,1)", 2)]
    [InlineData("2 2 2 / 2 2 2 / 2 2 2",
        "Cross 2: (0,0) (1,0) (2,0) (0,1) (1,1) (2,1) (0,2) (1,2) (2,2)", 127)]
    // The cross is found at (1,0) as the middle of (0,0)-(2,0): the right-end try comes first.
    [InlineData("2 2 2 2 / 1 2 1 1 / 1 2 1 1", "Cross 2: (0,0) (1,0) (2,0) (3,0) (1,1) (1,2)", 15)]
    [InlineData("1 1 2 1 1 / 1 1 2 1 1 / 2 2 2 2 2 / 1 1 2 1 1 / 1 1 2 1 1",
        "Line5 2: (2,0) (2,1) (0,2) (1,2) (2,2) (3,2) (4,2) (2,3) (2,4)", 127)]
    [InlineData("2 2 2 2 / 2 2 2 2 / 2 2 2 2 / 2 2 2 2",
        "Cross 2: (0,0) (1,0) (2,0) (3,0) (0,1) (0,2) (0,3) | " +
        "Cross 2: (1,1) (2,1) (3,1) (1,2) (2,2) (3,2) (1,3) (2,3) (3,3)", 158)]
    [InlineData("2 3 4 / 2 3 4 / 2 2 2", "Cross 2: (0,0) (0,1) (0,2) (1,2) (2,2)", 7)]
    [InlineData("0 0 0", "Line3 0: (0,0) (1,0) (2,0)", 1)]
    // Empty cells never match, however many line up.
    [InlineData("1 1 1 1 1 / 2 2 1 2 2", "", 0)]
    // Tile values outside the named kinds are kinds like any other.
    [InlineData("6 6 6 / -3 -3 -3", "Line3 6: (0,0) (1,0) (2,0) | Line3 -3: (0,1) (1,1) (2,1)", 2)]
    // Regions come in the board order of their first cells, whatever their value.
    [InlineData("3 3 3 1 2 / 1 1 1 1 2 / 2 2 2 1 2",
        "Line3 3: (0,0) (1,0) (2,0) | Line3 2: (4,0) (4,1) (4,2) | Line3 2: (0,2) (1,2) (2,2)", 3)]
    // At one cell a line runs down the rows before it runs along the columns.
    [InlineData("2 2 2 2 2 / 2 1 1 1 1 / 2 1 1 1 1 / 2 1 1 1 1 / 2 1 1 1 1",
        "Line5 2: (0,0) (0,1) (0,2) (0,3) (0,4) | Line4 2: (1,0) (2,0) (3,0) (4,0)", 10)]
    // A cross wins over the line of four that holds it; the line's first cell then attaches.
    [InlineData("2 2 2 2 1 / 1 1 1 2 1 / 1 1 1 2 1", "Cross 2: (0,0) (1,0) (2,0) (3,0) (3,1) (3,2)", 15)]
    public void FindsPatternsInOrderAndRatesTheBoard(string rows, string expected, int value)
    {
        var (width, height, elements) = BoardText.Parse(rows);

        Assert.Equal(expected, BoardText.Describe(CSElementPatternHelper.FindAllPatternsOnBoardCS(width, height, elements)));
        Assert.Equal(value, CSElementPatternHelper.EstimateBoardValueCS(width, height, elements));
        Assert.Equal(width, BoardDefinition.HorizontalTiles);
        Assert.Equal(height, BoardDefinition.VerticalTiles);
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(0, 4)]
    [InlineData(5, 0)]
    public void AnEmptyBoardHasNoPatternAndNoValue(int width, int height)
    {
        Assert.Empty(CSElementPatternHelper.FindAllPatternsOnBoardCS(width, height, []));
        Assert.Equal(0, CSElementPatternHelper.EstimateBoardValueCS(width, height, [2, 2, 2]));
        Assert.Equal((width, height), (BoardDefinition.HorizontalTiles, BoardDefinition.VerticalTiles));
    }

    [Fact]
    public void EntriesBeyondTheBoardAreIgnored()
    {
        var patterns = CSElementPatternHelper.FindAllPatternsOnBoardCS(3, 1, [2, 2, 3, 3, 3, 3]);
        Assert.Empty(patterns);
        Assert.Equal(0, CSElementPatternHelper.EstimateBoardValueCS(3, 1, [2, 2, 3, 3, 3, 3]));
    }

    public static TheoryData<int, int, List<int>?, Type> BadInputs => new()
    {
        { 3, 3, [2, 2, 2, 2, 2, 2, 2, 2], typeof(ArgumentOutOfRangeException) },
        { 3, 1, [], typeof(ArgumentOutOfRangeException) },
        { 3, 3, null, typeof(ArgumentNullException) },
        { 0, 0, null, typeof(ArgumentNullException) },
        { -1, 3, [2, 2, 2], typeof(ArgumentOutOfRangeException) },
        { 3, -1, [2, 2, 2], typeof(ArgumentOutOfRangeException) },
        { 65536, 65536, [2, 2, 2], typeof(ArgumentOutOfRangeException) },
    };

    [Theory]
    [MemberData(nameof(BadInputs))]
    public void BadInputRaisesAndLeavesTheBoardSizeAsItWas(int width, int height, List<int>? elements, Type error)
    {
        CSElementPatternHelper.FindAllPatternsOnBoardCS(2, 2, [1, 1, 1, 1]);

        Assert.Throws(error, () => CSElementPatternHelper.FindAllPatternsOnBoardCS(width, height, elements!));
        Assert.Throws(error, () => CSElementPatternHelper.EstimateBoardValueCS(width, height, elements!));
        Assert.Equal((2, 2), (BoardDefinition.HorizontalTiles, BoardDefinition.VerticalTiles));
    }

    [Fact]
    public void ABadCallDoesNotDisturbTheNextOne()
    {
        var board = BoardText.Parse("2 2 2 / 3 3 3");
        var before = BoardText.Describe(CSElementPatternHelper.FindAllPatternsOnBoardCS(board.Width, board.Height, board.Elements));

        Assert.Throws<ArgumentOutOfRangeException>(() => CSElementPatternHelper.FindAllPatternsOnBoardCS(9, 9, [4, 4, 4]));
        CSElementPatternHelper.FindAllPatternsOnBoardCS(9, 9, Enumerable.Repeat(4, 81).ToList());

        Assert.Equal(before, BoardText.Describe(CSElementPatternHelper.FindAllPatternsOnBoardCS(board.Width, board.Height, board.Elements)));
    }

    [Theory]
    [InlineData(3, 1)]
    [InlineData(9, 127)]
    [InlineData(32, 1073741823)]
    [InlineData(33, int.MaxValue)]
    [InlineData(34, int.MaxValue)]
    [InlineData(200, int.MaxValue)]
    public void PatternTermsSaturateAtTheLargestInteger(int cells, int term)
    {
        Assert.Equal(term, CSElementPatternHelper.PatternValue(cells));
    }

    // The finder's warm-up analyses boards on a worker thread while the game's own calls run on the main
    // thread. Each thread's calls size their grids, sets and positions by their own board: two threads on
    // boards of different shapes, each checking its host records (which read the dimensions after the call)
    // against the answer it got alone.
    [Fact]
    public void CallsOnTwoThreadsKeepTheirOwnBoardSize()
    {
        var boards = new[]
        {
            BoardText.Parse("2 2 2 3 3 3 4 4 4 / 5 5 5 2 2 2 3 3 3 / 1 1 1 1 1 1 1 1 1"),
            BoardText.Parse("2 3 / 2 3 / 2 3 / 4 4 / 4 1 / 4 1 / 5 5 / 5 5 / 5 5"),
        };
        string Cells(List<CSElementPatternHelper.MatchPatternInfo> patterns) => string.Join(" | ", patterns.Select(p =>
            p.Type + " " + p.Element + ": " + string.Join(" ", p.PositionSet.GetIterator().Select(c => $"({c.X},{c.Y})"))));
        var alone = boards.Select(b => Cells(CSElementPatternHelper.FindAllPatternsOnBoard(b.Width, b.Height, b.Elements))).ToArray();
        Assert.All(alone, a => Assert.NotEqual("", a));

        using var start = new Barrier(2);
        var failures = new System.Collections.Concurrent.ConcurrentBag<string>();
        var threads = Enumerable.Range(0, 2).Select(t => new Thread(() =>
        {
            var (width, height, elements) = boards[t];
            start.SignalAndWait();
            for (var i = 0; i < 2000 && failures.IsEmpty; i++)
            {
                try
                {
                    var cells = Cells(CSElementPatternHelper.FindAllPatternsOnBoard(width, height, elements));
                    if (cells != alone[t] || (BoardDefinition.HorizontalTiles, BoardDefinition.VerticalTiles) != (width, height))
                        failures.Add($"thread {t}, call {i}: {cells}");
                }
                catch (Exception e)
                {
                    failures.Add($"thread {t}, call {i}: {e.GetType().Name} {e.Message}");
                }
            }
        })).ToList();
        threads.ForEach(t => t.Start());
        threads.ForEach(t => t.Join());
        Assert.Empty(failures);
    }
}
