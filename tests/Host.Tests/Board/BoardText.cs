namespace Host.Tests.Board;

/// <summary>Boards written as rows of cell values separated by slashes, row 0 first: "2 2 2 / 1 2 1".</summary>
internal static class BoardText
{
    public static (int Width, int Height, List<int> Elements) Parse(string rows)
    {
        var lines = rows.Split('/', StringSplitOptions.TrimEntries);
        var cells = lines
            .Select(line => line.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(int.Parse).ToList())
            .ToList();
        var width = cells[0].Count;
        Assert.All(cells, row => Assert.Equal(width, row.Count));
        return (width, cells.Count, cells.SelectMany(row => row).ToList());
    }

    /// <summary>"Cross 2: (0,0) (1,0) ..." per pattern, patterns separated by " | ".</summary>
    public static string Describe(List<CSMatchPatternInfo> patterns) =>
        string.Join(" | ", patterns.Select(p =>
            $"{(MatchPatternType)p.Type} {p.Element}: " +
            string.Join(" ", p.XList.Zip(p.YList, (x, y) => $"({x},{y})"))));
}
