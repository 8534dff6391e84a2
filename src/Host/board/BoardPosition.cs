/// <summary>
/// One cell of the board. Stepping with <c>++</c> from <see cref="Begin"/> while <see cref="Valid"/> walks the
/// board in board order: row by row, columns fastest.
/// </summary>
public struct BoardPosition : IEquatable<BoardPosition>
{
    public int X;
    public int Y;

    public BoardPosition(int x, int y)
    {
        X = x;
        Y = y;
    }

    public static BoardPosition Begin => new(0, 0);

    /// <summary>True when the position lies on the board as <see cref="BoardDefinition"/> currently sizes it.</summary>
    public readonly bool Valid =>
        X >= 0 && X < BoardDefinition.HorizontalTiles && Y >= 0 && Y < BoardDefinition.VerticalTiles;

    public static BoardPosition operator +(BoardPosition position, BoardVector step) =>
        new(position.X + step.X, position.Y + step.Y);

    public static BoardPosition operator -(BoardPosition position, BoardVector step) =>
        new(position.X - step.X, position.Y - step.Y);

    /// <summary>The next cell in board order; after the last cell of a row comes the first of the next row.</summary>
    public static BoardPosition operator ++(BoardPosition position) =>
        position.X + 1 == BoardDefinition.HorizontalTiles
            ? new BoardPosition(0, position.Y + 1)
            : new BoardPosition(position.X + 1, position.Y);

    public static bool operator ==(BoardPosition a, BoardPosition b) => a.X == b.X && a.Y == b.Y;

    public static bool operator !=(BoardPosition a, BoardPosition b) => !(a == b);

    public readonly bool Equals(BoardPosition other) => this == other;

    public override readonly bool Equals(object? obj) => obj is BoardPosition other && this == other;

    public override readonly int GetHashCode() => HashCode.Combine(X, Y);

    public override readonly string ToString() => $"({X}, {Y})";
}
