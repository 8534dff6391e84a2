/*
 * Checks the board's basic types: positions, vectors, direction tables, the matrix, the position
 * set and two small lookup helpers. Positions are judged against a board size held in static
 * fields, so tests that depend on it call UseBoard before they create or use any positions. Cells
 * are ordered row by row, x first and then y, and both the increment operator and the set's walk
 * follow that order.
 */
namespace Host.Tests.Board;

public class BoardGeometryTests
{
    /// <summary>
    /// The size is static and stays as the last test left it. A test that relies on bounds or order
    /// must set its own and cannot count on a default.
    /// </summary>
    private static void UseBoard(int width, int height)
    {
        BoardDefinition.HorizontalTiles = width;
        BoardDefinition.VerticalTiles = height;
    }

    [Fact]
    public void IncrementWalksRowByRowAndLeavesTheBoardAfterTheLastCell()
    {
        UseBoard(3, 2);
        var visited = new List<BoardPosition>();
        var position = BoardPosition.Begin;
        for (var i = 0; i < 6; i++)
        {
            position++;
            visited.Add(position);
        }

        // On a board 3 wide, the step after (2, 0) wraps to (0, 1). The sixth step goes from the
        // last cell (2, 1) to (0, 2), one row below the board, which is how a loop knows it has
        // finished.
        Assert.Equal(
            [new(1, 0), new(2, 0), new(0, 1), new(1, 1), new(2, 1), new(0, 2)],
            visited);
        Assert.True(visited[4].Valid);
        Assert.False(visited[5].Valid);
    }

    /// <summary>
    /// On a 4 by 3 board x runs from 0 to 3 and y from 0 to 2, so the width and the height
    /// themselves are already outside.
    /// </summary>
    [Theory]
    [InlineData(-1, 0, false)]
    [InlineData(0, -1, false)]
    [InlineData(4, 0, false)]
    [InlineData(0, 3, false)]
    [InlineData(0, 0, true)]
    [InlineData(3, 2, true)]
    public void ValidMeansInsideTheCurrentBoard(int x, int y, bool valid)
    {
        UseBoard(4, 3);
        Assert.Equal(valid, new BoardPosition(x, y).Valid);
    }

    [Fact]
    public void VectorsScaleAndMovePositionsComponentWise()
    {
        Assert.Equal(new BoardVector(6, -4), new BoardVector(3, -2) * 2);
        Assert.Equal(new BoardVector(6, -4), 2 * new BoardVector(3, -2));
        Assert.Equal(new BoardPosition(1, 0), new BoardPosition(1, 1) + new BoardVector(0, -1));
        // Subtracting a vector that points to y -1 moves to y 2, since 1 - (-1) = 2.
        Assert.Equal(new BoardPosition(1, 2), new BoardPosition(1, 1) - new BoardVector(0, -1));
        Assert.True(new BoardPosition(2, 5) != new BoardPosition(5, 2));
    }

    [Fact]
    public void DirectionTablesKeepTheirOrder()
    {
        // The comparison includes the order, so sorting or regrouping a table fails here even if
        // it holds the same vectors.
        Assert.Equal<BoardVector>([new(0, 1), new(1, 0)], BoardVector.Direction2Ways);
        Assert.Equal<BoardVector>([new(0, 1), new(0, -1), new(1, 0), new(-1, 0)], BoardVector.Direction4Ways);
    }

    [Fact]
    public void MatrixYieldsTheDefaultOffTheBoardAndRefusesToStoreThere()
    {
        UseBoard(2, 2);
        // The nullable element makes the default null, so an empty or outside cell cannot be
        // mistaken for a real Element value.
        var matrix = new Matrix<Element?>();
        matrix.Set(new BoardPosition(1, 1), Element.Fire);

        Assert.Equal(Element.Fire, matrix.Get(new BoardPosition(1, 1)));
        Assert.Null(matrix.Get(new BoardPosition(0, 1)));
        Assert.Null(matrix.Get(new BoardPosition(2, 1)));
        Assert.Null(matrix.Get(new BoardPosition(-1, 0)));
        // Counted row by row on a board 2 wide, (2, 0) would have index 2, the same as (0, 1). The
        // bounds must therefore be checked per coordinate, or the value would land in another
        // cell.
        Assert.Throws<IndexOutOfRangeException>(() => matrix.Set(new BoardPosition(2, 0), Element.Wind));
        Assert.Throws<IndexOutOfRangeException>(() => matrix.Set(new BoardPosition(0, -1), Element.Wind));
    }

    [Fact]
    public void SetCountsEachPositionOnceAndIgnoresAbsentRemovals()
    {
        UseBoard(3, 3);
        var set = new BoardPositionSet();
        set.Insert(new BoardPosition(1, 2));
        set.Insert(new BoardPosition(1, 2));
        Assert.Equal(1, set.Size);

        set.Remove(new BoardPosition(0, 0));
        Assert.Equal(1, set.Size);
        // Asking about a position outside the board is allowed and gives false, whereas inserting
        // one throws.
        Assert.False(set.Contains(new BoardPosition(-1, 5)));
        Assert.False(set.Contains(new BoardPosition(3, 0)));
        Assert.Throws<IndexOutOfRangeException>(() => set.Insert(new BoardPosition(3, 0)));

        set.Remove(new BoardPosition(1, 2));
        Assert.Equal(0, set.Size);
        Assert.False(set.Contains(new BoardPosition(1, 2)));
    }

    [Fact]
    public void WalkYieldsPositionsInBoardOrder()
    {
        UseBoard(3, 2);
        var set = new BoardPositionSet();
        set.Insert(new BoardPosition(2, 0));
        set.Insert(new BoardPosition(0, 1));
        set.Insert(new BoardPosition(1, 0));

        // The insertion order was (2, 0), (0, 1), (1, 0). Counted row by row these are cells 2, 3
        // and 1, so the walk starts with (1, 0).
        Assert.Equal([new(1, 0), new(2, 0), new(0, 1)], set.GetIterator());
    }

    [Fact]
    public void WalkToleratesChangesMadeDuringIt()
    {
        UseBoard(3, 3);
        var set = new BoardPositionSet();
        foreach (var (x, y) in new[] { (0, 0), (2, 0), (1, 1), (2, 2) })
        {
            set.Insert(new BoardPosition(x, y));
        }

        var removingEach = new List<BoardPosition>();
        // The set is changed inside its own foreach, which a List would answer with an exception.
        // Removing the current position must not make the walk skip the next one.
        foreach (var position in set.GetIterator())
        {
            removingEach.Add(position);
            set.Remove(position);
        }
        Assert.Equal([new(0, 0), new(2, 0), new(1, 1), new(2, 2)], removingEach);
        Assert.Equal(0, set.Size);

        foreach (var (x, y) in new[] { (1, 0), (2, 1), (0, 2) })
        {
            set.Insert(new BoardPosition(x, y));
        }
        var changing = new List<BoardPosition>();
        foreach (var position in set.GetIterator())
        {
            changing.Add(position);
            if (position == new BoardPosition(1, 0))
            {
                set.Remove(new BoardPosition(2, 1)); // ahead of the walk: never yielded
                set.Insert(new BoardPosition(0, 0)); // behind the walk: not revisited
            }
        }
        // On a board 3 wide the cells are 1, 5 and 6. At cell 1 the loop removes 5 and inserts 0,
        // so the walk goes straight on to 6, which is (0, 2).
        Assert.Equal([new(1, 0), new(0, 2)], changing);
    }

    [Fact]
    public void EachEnumeratorStartsAFreshWalkAndCannotBeReset()
    {
        UseBoard(2, 2);
        var set = new BoardPositionSet();
        set.Insert(new BoardPosition(0, 1));
        set.Insert(new BoardPosition(1, 1));
        var walk = set.GetIterator();

        // Two enumerators from the same walk keep separate places. The second starts again at (0,
        // 1), and the first then goes on to (1, 1) as if nothing had happened.
        using var first = walk.GetEnumerator();
        Assert.True(first.MoveNext());
        using var second = walk.GetEnumerator();
        Assert.True(second.MoveNext());
        Assert.Equal(new BoardPosition(0, 1), second.Current);
        Assert.True(first.MoveNext());
        Assert.Equal(new BoardPosition(1, 1), first.Current);
        Assert.Throws<NotSupportedException>(() => first.Reset());
    }

    [Fact]
    public void BoardHelperKeepsTheFirstNameOfAValue()
    {
        var helper = new BoardHelper();
        helper.AddState("Idle", 1);
        // The value 1 already has a name, so this call adds nothing: "Waiting" appears neither in
        // stateNames nor in states.
        helper.AddState("Waiting", 1);
        helper.AddState("Falling", 2);

        Assert.Equal(["Idle", "Falling"], helper.stateNames);
        Assert.Equal("Idle", helper.states[1]);
        Assert.Null(helper.CurrentState);

        helper.SetState(2);
        Assert.Equal("Falling", helper.CurrentState);
        // An unknown value throws and leaves the current state as it was, so a failed change has
        // no partial effect.
        Assert.Throws<KeyNotFoundException>(() => helper.SetState(3));
        Assert.Equal("Falling", helper.CurrentState);
    }

    [Fact]
    public void MultiKeyDictionaryCreatesInnerDictionariesOnReadOnly()
    {
        var map = new MultiKeyDictionary<string, int, string>();
        // ContainsKey only looks: asking for "a" does not create an inner dictionary, so the map
        // is still empty afterwards.
        Assert.False(map.ContainsKey("a", 1));
        Assert.Empty(map);

        // Reading map["a"] creates and stores the inner dictionary, and the value is then written
        // into that one.
        map["a"][1] = "one";
        Assert.True(map.ContainsKey("a", 1));
        Assert.False(map.ContainsKey("a", 2));

        var created = map["b"];
        Assert.Empty(created);
        Assert.Same(created, map["b"]);
        // The count covers outer keys only, and "b" is included although it was merely read and
        // its inner dictionary is empty.
        Assert.Equal(2, map.Count);
    }
}
