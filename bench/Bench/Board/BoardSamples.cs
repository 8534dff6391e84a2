using System.Runtime.CompilerServices;
using System.Text;

namespace Bench.Board;

/// <summary>The 9 × 9 boards the board benchmarks share, and the plain-Lua finder they are compared with.</summary>
internal static class BoardSamples
{
    public const int Width = 9;
    public const int Height = 9;
    public const int BoardsPerSet = 32;

    /// <summary>Random boards of four tile kinds (2 to 5), or boards each full of one kind.</summary>
    public static List<List<int>> Make(string set)
    {
        var random = new Random(9_9_4);
        var boards = new List<List<int>>(BoardsPerSet);
        for (var b = 0; b < BoardsPerSet; b++)
        {
            var board = new List<int>(Width * Height);
            for (var i = 0; i < Width * Height; i++)
            {
                board.Add(set == "Uniform" ? 2 + b % 4 : 2 + random.Next(4));
            }
            boards.Add(board);
        }
        return boards;
    }

    public static string LuaPortSource() => File.ReadAllText(Path.Combine(SourceDirectory(), "board_patterns.lua"));

    /// <summary>The boards as a Lua expression: a sequence of sequences of integers.</summary>
    public static string AsLuaTable(List<List<int>> boards)
    {
        var text = new StringBuilder("{");
        foreach (var board in boards)
        {
            text.Append('{').AppendJoin(',', board).Append("},");
        }
        return text.Append('}').ToString();
    }

    /// <summary>"type element x,y x,y ...;" per pattern: the shape both finders' results are compared in.</summary>
    public static string Describe(List<CSMatchPatternInfo> patterns)
    {
        var text = new StringBuilder();
        foreach (var pattern in patterns)
        {
            text.Append(pattern.Type).Append(' ').Append(pattern.Element);
            for (var i = 0; i < pattern.XList.Count; i++)
            {
                text.Append(' ').Append(pattern.XList[i]).Append(',').Append(pattern.YList[i]);
            }
            text.Append(';');
        }
        return text.ToString();
    }

    public const string LuaDescribe = """
        function describe_patterns(patterns)
          local parts = {}
          for _, p in ipairs(patterns) do
            local cells = {}
            for i = 1, #p.XList do cells[i] = p.XList[i] .. "," .. p.YList[i] end
            parts[#parts + 1] = p.Type .. " " .. p.Element .. " " .. table.concat(cells, " ") .. ";"
          end
          return table.concat(parts)
        end
        """;

    private static string SourceDirectory([CallerFilePath] string path = "") => Path.GetDirectoryName(path)!;
}
