/// <summary>
/// One way of running the pattern analysis (see <see cref="CSElementPatternHelper"/> for what it finds). An
/// instance keeps its buffers from run to run and holds the patterns of the last run until the next one.
/// </summary>
internal abstract class PatternAnalysis
{
    protected const int Empty = (int)Element.None;

    private MatchPatternType[] _patternType = [];
    private int[] _patternValue = [];
    private int[] _patternSize = [];

    /// <summary>The number of patterns the last run found.</summary>
    public int PatternCount { get; private set; }

    public MatchPatternType TypeOf(int pattern) => _patternType[pattern];

    public int ValueOf(int pattern) => _patternValue[pattern];

    public int SizeOf(int pattern) => _patternSize[pattern];

    /// <summary>Finds every pattern on the board; the caller has checked the dimensions against the elements.</summary>
    public abstract void Run(int width, int height, ReadOnlySpan<int> elements);

    /// <summary>Writes the pattern's cells in board order, <see cref="SizeOf"/> of them.</summary>
    public abstract void CopyCells(int pattern, Span<int> xs, Span<int> ys);

    /// <summary>Forgets the last run's patterns and makes room for as many as a board of that many cells can hold.</summary>
    protected void ResetPatterns(int cellCount)
    {
        // Every pattern holds at least three cells.
        var capacity = cellCount / 3 + 1;
        if (_patternType.Length < capacity)
        {
            _patternType = new MatchPatternType[capacity];
            _patternValue = new int[capacity];
            _patternSize = new int[capacity];
        }
        PatternCount = 0;
    }

    /// <summary>Records a new pattern and returns its number.</summary>
    protected int AddPattern(MatchPatternType type, int value, int size)
    {
        var pattern = PatternCount++;
        _patternType[pattern] = type;
        _patternValue[pattern] = value;
        _patternSize[pattern] = size;
        return pattern;
    }

    protected void GrowPattern(int pattern, int cells) => _patternSize[pattern] += cells;

    protected static MatchPatternType LineType(int length) => length switch
    {
        5 => MatchPatternType.Line5,
        4 => MatchPatternType.Line4,
        _ => MatchPatternType.Line3,
    };
}
