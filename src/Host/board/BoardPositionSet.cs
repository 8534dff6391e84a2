/// <summary>
/// A set of cells held as one flag per board cell plus a count, so membership, insertion and removal cost
/// constant time.
/// </summary>
public sealed class BoardPositionSet
{
    private readonly Matrix<bool> _data = new();

    /// <summary>The number of positions in the set.</summary>
    public int Size { get; private set; }

    public bool Contains(BoardPosition position) => _data.Get(position);

    /// <summary>Adds a position; the position must lie on the board.</summary>
    public void Insert(BoardPosition position)
    {
        if (_data.Get(position))
        {
            return;
        }
        _data.Set(position, true);
        Size++;
    }

    public void Remove(BoardPosition position)
    {
        if (!_data.Get(position))
        {
            return;
        }
        _data.Set(position, false);
        Size--;
    }

    /// <summary>
    /// The contained positions in board order. The walk tests membership only when it reaches a cell, so the set
    /// may change during it: the position just yielded may be removed, positions removed ahead are skipped and
    /// positions inserted behind are not revisited. Each enumerator starts a fresh walk.
    /// </summary>
    public IEnumerable<BoardPosition> GetIterator()
    {
        for (var position = BoardPosition.Begin; position.Valid; position++)
        {
            if (_data.Get(position))
            {
                yield return position;
            }
        }
    }
}
