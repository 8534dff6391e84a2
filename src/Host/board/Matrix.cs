/// <summary>
/// A grid holding one value per board cell, sized by <see cref="BoardDefinition"/> when it is created.
/// </summary>
public sealed class Matrix<T>
{
    private readonly T[] _cells;
    private readonly int _width;
    private readonly int _height;

    public Matrix()
    {
        _width = BoardDefinition.HorizontalTiles;
        _height = BoardDefinition.VerticalTiles;
        if (_width < 0 || _height < 0)
        {
            throw new InvalidOperationException(
                $"The board dimensions must not be negative (width {_width}, height {_height}).");
        }
        _cells = new T[checked(_width * _height)];
    }

    /// <summary>The cell's value, or the default of <typeparamref name="T"/> for a position off the board.</summary>
    public T? Get(BoardPosition position) =>
        InGrid(position) && position.Valid ? _cells[position.X + _width * position.Y] : default;

    /// <summary>Stores a value; a position outside the grid is a caller's fault and is not ignored.</summary>
    public void Set(BoardPosition position, T value)
    {
        if (!InGrid(position))
        {
            throw new IndexOutOfRangeException(
                $"Position {position} lies outside the {_width} x {_height} grid.");
        }
        _cells[position.X + _width * position.Y] = value;
    }

    private bool InGrid(BoardPosition position) =>
        (uint)position.X < (uint)_width && (uint)position.Y < (uint)_height;
}
