/*
 * Calls the pattern finder from Lua and checks what crosses the border between script and C#:
 * boards, pattern lists, records and errors. The constructor starts the host with an entry script
 * that defines the global Finder and a describe function, and runs one frame. The tests then
 * evaluate short Lua calls in that same state and compare the text, numbers or objects that come
 * back.
 */
using Engine.Lua;

namespace Host.Tests.Board;

/// <summary>
/// Scripts reach the finder through the prepared bindings of the real host's Lua state, passing the board as a
/// Lua table: the entry script is started the way the game starts it.
/// </summary>
public sealed class PatternFinderLuaTests : IDisposable
{
    private readonly HostFixture _host = new();

    public PatternFinderLuaTests()
    {
        // The lists returned are .NET lists, so describe counts from 0 to Count - 1 and not from 1
        // as for a Lua table.
        _host.Start("""
            Finder = CLR.CSElementPatternHelper
            function describe(patterns)
              local parts = {}
              for k = 0, patterns.Count - 1 do
                local p = patterns[k]
                local cells = {}
                for i = 0, p.XList.Count - 1 do cells[#cells + 1] = "(" .. p.XList[i] .. "," .. p.YList[i] .. ")" end
                parts[#parts + 1] = p.Type .. " " .. p.Element .. ": " .. table.concat(cells, " ")
              end
              return table.concat(parts, " | ")
            end
            """);
        _host.Frames(1);
    }

    /// <summary>
    /// Usable only after the constructor has started the host, which the null-forgiving operator
    /// relies on.
    /// </summary>
    private LuaState Lua => _host.Manager.LuaEnvironment!;

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Tables list the cells row by row, row 0 first. In the first board the top row and column 1
    /// share (1, 0), so they form one pattern of six cells. In the third, the two runs of 2 do not
    /// touch and are reported separately.
    /// </summary>
    [Theory]
    [InlineData("{2,2,2,2, 1,2,1,1, 1,2,1,1}", 4, 3, "6 2: (0,0) (1,0) (2,0) (3,0) (1,1) (1,2)", 15)]
    [InlineData("{2,3,4, 2,3,4, 2,2,2}", 3, 3, "6 2: (0,0) (0,1) (0,2) (1,2) (2,2)", 7)]
    [InlineData("{3,3,3,1,2, 1,1,1,1,2, 2,2,2,1,2}", 5, 3,
        "3 3: (0,0) (1,0) (2,0) | 3 2: (4,0) (4,1) (4,2) | 3 2: (0,2) (1,2) (2,2)", 3)]
    [InlineData("{2,3,2, 3,2,3}", 3, 2, "", 0)]
    public void AScriptGetsEveryPatternAndTheBoardValue(string table, int width, int height, string expected, int value)
    {
        Assert.Equal(expected, Lua.Evaluate<string>($"return describe(Finder.FindAllPatternsOnBoardCS({width}, {height}, {table}))"));
        Assert.Equal(value, Lua.Evaluate<int>($"return Finder.EstimateBoardValueCS({width}, {height}, {table})"));
    }

    [Fact]
    public void AScriptCanCreateAndChangeARecord()
    {
        Lua.Run("""
            info = CLR.CSMatchPatternInfo()
            info.Type = 4
            info.Element = 5
            info.XList = { 1, 2, 3, 4 }
            info.YList = { 0, 0, 0, 0 }
            """, "record");
        // Reading the record back in C# shows that the Lua tables assigned to XList and YList
        // arrived as number lists in the same order.
        var info = Lua.GetGlobal<CSMatchPatternInfo>("info");
        Assert.Equal((4, 5), (info.Type, info.Element));
        Assert.Equal([1, 2, 3, 4], info.XList);
        Assert.Equal([0, 0, 0, 0], info.YList);
    }

    /// <summary>
    /// A 3 by 3 board needs nine cells, so a table of three is refused, as are a nil table and a
    /// negative width.
    /// </summary>
    [Theory]
    [InlineData("Finder.FindAllPatternsOnBoardCS(3, 3, {2, 2, 2})", "ArgumentOutOfRange")]
    [InlineData("Finder.FindAllPatternsOnBoardCS(3, 3, nil)", "ArgumentNull")]
    [InlineData("Finder.EstimateBoardValueCS(-1, 3, {2, 2, 2})", "ArgumentOutOfRange")]
    public void BadBoardsRaiseAScriptError(string call, string error)
    {
        // pcall catches the error inside Lua and returns it as text. A call that wrongly succeeds
        // gives "no error", which fails the check below.
        var message = Lua.Evaluate<string>($"local ok, e = pcall(function() return {call} end) return ok and 'no error' or tostring(e)");
        Assert.Contains(error, message);
    }
}
