/*
 * Checks that Lua scripts get the same board patterns and values from CSElementPatternHelper as C#
 * code does. The constructor starts a host with an entry script that defines Finder and describe,
 * which the tests then use through the Lua property. describe turns a result into text such as "3
 * 2: (0,2) (1,2) (2,2)", which is type, element and cells, so that a whole result can be compared
 * as one string.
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

    private LuaState Lua => _host.Manager.LuaEnvironment!;

    public void Dispose() => _host.Dispose();

    [Theory]
    [InlineData("{2,2,2,2, 1,2,1,1, 1,2,1,1}", 4, 3, "6 2: (0,0) (1,0) (2,0) (3,0) (1,1) (1,2)", 15)]
    [InlineData("{2,3,4, 2,3,4, 2,2,2}", 3, 3, "6 2: (0,0) (0,1) (0,2) (1,2) (2,2)", 7)]
    [InlineData("{3,3,3,1,2, 1,1,1,1,2, 2,2,2,1,2}", 5, 3,
        "3 3: (0,0) (1,0) (2,0) | 3 2: (4,0) (4,1) (4,2) | 3 2: (0,2) (1,2) (2,2)", 3)]
    [InlineData("{2,3,2, 3,2,3}", 3, 2, "", 0)]
    public void AScriptGetsEveryPatternAndTheBoardValue(string table, int width, int height, string expected, int value)
    {
        // Cell (x, y) is entry y * width + x of the table, counted from 0. In the third case the
        // 1s fill four cells of row 1 and three of column 3, yet no pattern is expected for them.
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
        // Lua tables assigned to XList and YList arrive as host lists: entry 1 in Lua is element 0
        // here.
        var info = Lua.GetGlobal<CSMatchPatternInfo>("info");
        Assert.Equal((4, 5), (info.Type, info.Element));
        Assert.Equal([1, 2, 3, 4], info.XList);
        Assert.Equal([0, 0, 0, 0], info.YList);
    }

    /// <summary>
    /// Too few cells for the size, no board at all, and a negative width.
    /// </summary>
    [Theory]
    [InlineData("Finder.FindAllPatternsOnBoardCS(3, 3, {2, 2, 2})", "ArgumentOutOfRange")]
    [InlineData("Finder.FindAllPatternsOnBoardCS(3, 3, nil)", "ArgumentNull")]
    [InlineData("Finder.EstimateBoardValueCS(-1, 3, {2, 2, 2})", "ArgumentOutOfRange")]
    public void BadBoardsRaiseAScriptError(string call, string error)
    {
        // pcall turns the exception into text that can be searched; a call that succeeds gives "no
        // error" and fails the check.
        var message = Lua.Evaluate<string>($"local ok, e = pcall(function() return {call} end) return ok and 'no error' or tostring(e)");
        Assert.Contains(error, message);
    }

    [Fact]
    public void ScriptsGetWhatTheHostGivesForRandomBoardsAndBoardsOfEveryForm()
    {
        var random = new Random(7);
        for (var n = 0; n < 300; n++)
        {
            // Next leaves out its upper bound, so sides run from 1 to 11 and cell values from 1 to
            // at most 4. The fixed seed repeats the same boards in each run.
            int w = random.Next(1, 12), h = random.Next(1, 12), kinds = random.Next(1, 5);
            var cells = Enumerable.Range(0, w * h).Select(_ => 1 + random.Next(kinds)).ToList();
            // This text has to match the output of describe in the entry script character for
            // character, so change both together.
            var expected = string.Join(" | ", CSElementPatternHelper.FindAllPatternsOnBoardCS(w, h, cells)
                .Select(p => p.Type + " " + p.Element + ": " + string.Join(" ", p.XList.Zip(p.YList, (x, y) => "(" + x + "," + y + ")"))));
            var table = "{" + string.Join(",", cells) + "}";
            Assert.Equal(expected, Lua.Evaluate<string>($"return describe(Finder.FindAllPatternsOnBoardCS({w}, {h}, {table}))"));
            Assert.Equal(CSElementPatternHelper.EstimateBoardValueCS(w, h, cells), Lua.Evaluate<int>($"return Finder.EstimateBoardValueCS({w}, {h}, {table})"));
        }

        // A result is a list copy (Count, #, elements from 0) whose lists are list copies, and it goes back to the host as a list.
        Lua.Run("""
            r = Finder.FindAllPatternsOnBoardCS(3, 3, { 2, 2, 2, 3, 4, 3, 4, 3, 4 })
            assert(r.Count == 1 and #r == 1 and r[1] == nil)
            assert(r[0].XList.Count == 3 and #r[0].YList == 3 and r[0].Type == 3 and r[0].Element == 2)
            -- A list copy or a host list is a board as well as a table is.
            assert(Finder.EstimateBoardValueCS(3, 1, r[0].XList) == 0 and Finder.EstimateBoardValueCS(3, 1, r[0].YList) == 1)
            local list = CLR.System.Collections.Generic.List(CLR.System.Int32)()
            for _ = 1, 3 do list:Add(5) end
            assert(Finder.FindAllPatternsOnBoardCS(3, 1, list).Count == 1)
            """, "forms");
        // The board has one line of 2s in row 0, so r holds one record with x 0, 1, 2 and y 0, 0,
        // 0. Read as boards, the first has no pattern and the second is a line, hence the 0 and 1
        // in the script.
        var back = Lua.Evaluate<List<CSMatchPatternInfo>>("return r");
        Assert.Equal([0, 1, 2], back.Single().XList);
    }

    [Fact]
    public void TheCallsAllocateNothingManaged()
    {
        // The board is built once and the loop runs inside Lua, so a single Invoke covers all the
        // finder calls that are measured.
        Lua.Run("""
            board = {}
            math.randomseed(3)
            for i = 1, 81 do board[i] = math.random(2, 5) end
            function calls(n)
              local sum = 0
              for _ = 1, n do
                local r = Finder.FindAllPatternsOnBoardCS(9, 9, board)
                sum = sum + r.Count + Finder.EstimateBoardValueCS(9, 9, board)
              end
              return sum
            end
            """, "calls");
        using var calls = Lua.GetFunction("calls")!;
        // This first run gets one-time allocations, such as those of first use, out of the way,
        // and its positive sum shows that the calls found something.
        Assert.True(calls.Invoke<int, long>(200) > 0);
        var before = GC.GetAllocatedBytesForCurrentThread();
        // 2000 rounds make 4000 finder calls, so even a rare allocation on this thread is likely
        // to show.
        calls.Invoke<int, long>(2000);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
