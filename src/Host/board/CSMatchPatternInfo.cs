/// <summary>
/// One match pattern as handed to scripts: its base shape, its tile value as the caller passed it, and its cells
/// in board order, <c>(XList[i], YList[i])</c> being the i-th cell.
/// </summary>
// Scripts read every pattern of a result whole, and the finder builds new records for each call: a copy
// is read at Lua speed.
[Engine.Lua.LuaCopied]
public sealed class CSMatchPatternInfo
{
    public CSMatchPatternInfo()
        : this(0, 0, [], [])
    {
    }

    internal CSMatchPatternInfo(int type, int element, List<int> xList, List<int> yList)
    {
        Type = type;
        Element = element;
        XList = xList;
        YList = yList;
    }

    /// <summary>The <see cref="MatchPatternType"/> value: 3, 4, 5 or 6.</summary>
    public int Type { get; set; }

    /// <summary>The tile value of the pattern's cells.</summary>
    public int Element { get; set; }

    /// <summary>Column of each cell.</summary>
    public List<int> XList { get; set; }

    /// <summary>Row of each cell.</summary>
    public List<int> YList { get; set; }
}
