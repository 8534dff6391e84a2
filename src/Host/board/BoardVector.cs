using System.Collections.Immutable;

/// <summary>An immutable step between two cells.</summary>
public readonly struct BoardVector : IEquatable<BoardVector>
{
    public readonly int X;
    public readonly int Y;

    public BoardVector(int x, int y)
    {
        X = x;
        Y = y;
    }

    /// <summary>The two forward directions: down the rows first, then along the columns.</summary>
    public static readonly ImmutableArray<BoardVector> Direction2Ways = [new(0, 1), new(1, 0)];

    /// <summary>The four axis directions, in the order in which regions are flooded.</summary>
    public static readonly ImmutableArray<BoardVector> Direction4Ways = [new(0, 1), new(0, -1), new(1, 0), new(-1, 0)];

    public static BoardVector operator *(BoardVector vector, int scale) => new(vector.X * scale, vector.Y * scale);

    public static BoardVector operator *(int scale, BoardVector vector) => vector * scale;

    public static bool operator ==(BoardVector a, BoardVector b) => a.X == b.X && a.Y == b.Y;

    public static bool operator !=(BoardVector a, BoardVector b) => !(a == b);

    public bool Equals(BoardVector other) => this == other;

    public override bool Equals(object? obj) => obj is BoardVector other && this == other;

    public override int GetHashCode() => HashCode.Combine(X, Y);

    public override string ToString() => $"({X}, {Y})";
}
