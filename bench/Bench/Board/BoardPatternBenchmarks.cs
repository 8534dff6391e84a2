using BenchmarkDotNet.Attributes;
using Engine.Lua;

namespace Bench.Board;

/// <summary>
/// The match pattern finder in the host against the same analysis written in plain Lua, on the same 9 × 9 boards
/// and the same Lua 5.4 state. Each invocation analyses every board of the set once; figures are per board.
/// </summary>
[MemoryDiagnoser]
public class BoardPatternBenchmarks
{
    private LuaState _lua = null!;
    private LuaFunction _luaPort = null!;
    private LuaFunction _hostCall = null!;
    private LuaFunction _hostValue = null!;
    private LuaFunction _hostCallReadAll = null!;
    private LuaFunction _resultTablesInLua = null!;
    private List<List<int>> _boards = null!;

    [Params("Random4", "Uniform")]
    public string Boards { get; set; } = "Random4";

    [GlobalSetup]
    public void Setup()
    {
        _boards = BoardSamples.Make(Boards);
        _lua = new LuaState();
        HostBindings.Register(_lua);
        _lua.Run($"finder = (function() {BoardSamples.LuaPortSource()} end)()", "board_patterns.lua");
        _lua.Run($"BOARDS = {BoardSamples.AsLuaTable(_boards)}", "boards");
        _lua.Run(BoardSamples.LuaDescribe, "describe");
        _lua.Run($$"""
            local Finder = CLR.CSElementPatternHelper

            function run_lua_port()
              local found, find = 0, finder.FindAllPatternsOnBoard
              for i = 1, #BOARDS do found = found + #find(9, 9, BOARDS[i]) end
              return found
            end

            function run_host_call()
              local found, find = 0, Finder.FindAllPatternsOnBoardCS
              for i = 1, #BOARDS do found = found + find(9, 9, BOARDS[i]).Count end
              return found
            end

            function run_host_value()
              local value, rate = 0, Finder.EstimateBoardValueCS
              for i = 1, #BOARDS do value = value + rate(9, 9, BOARDS[i]) end
              return value
            end

            -- The host call followed by reading every field and every cell of every pattern.
            function run_host_call_read_all()
              local sum, find = 0, Finder.FindAllPatternsOnBoardCS
              for i = 1, #BOARDS do
                local patterns = find(9, 9, BOARDS[i])
            {{ReadEveryPattern}}
              end
              return sum
            end
            """, "bench");
        _luaPort = _lua.GetFunction("run_lua_port")!;
        _hostCall = _lua.GetFunction("run_host_call")!;
        _hostValue = _lua.GetFunction("run_host_value")!;
        _hostCallReadAll = _lua.GetFunction("run_host_call_read_all")!;
        _lua.Run($"RESULT_BUILDERS = {ResultBuilders(_boards)}", "result builders");
        _lua.Run($$"""
            -- The same tables that a host result gives a script, made by Lua constructors of each board's
            -- exact shape, then read as run_host_call_read_all reads them.
            function run_result_tables_in_lua()
              local sum = 0
              for i = 1, #RESULT_BUILDERS do
                local patterns = RESULT_BUILDERS[i]()
            {{ReadEveryPattern}}
              end
              return sum
            end
            """, "bench tables");
        _resultTablesInLua = _lua.GetFunction("run_result_tables_in_lua")!;
        if (_resultTablesInLua.Invoke<long>() != _hostCallReadAll.Invoke<long>())
        {
            throw new InvalidOperationException("The tables made in Lua do not read as the host results do.");
        }

        // Both finders must agree on every board before their speeds mean anything.
        for (var b = 0; b < _boards.Count; b++)
        {
            var host = BoardSamples.Describe(CSElementPatternHelper.FindAllPatternsOnBoardCS(9, 9, _boards[b]));
            var script = _lua.Evaluate<string>($"return describe_patterns(finder.FindAllPatternsOnBoard(9, 9, BOARDS[{b + 1}]))");
            if (host != script)
            {
                throw new InvalidOperationException($"Board {b}: the host found {host}, the Lua port {script}.");
            }
            var hostValue = CSElementPatternHelper.EstimateBoardValueCS(9, 9, _boards[b]);
            var scriptValue = _lua.Evaluate<int>($"return finder.EstimateBoardValue(9, 9, BOARDS[{b + 1}])");
            if (hostValue != scriptValue)
            {
                throw new InvalidOperationException($"Board {b}: the host rates it {hostValue}, the Lua port {scriptValue}.");
            }
        }
    }

    /// <summary>Adds every field and cell of the result <c>patterns</c> to <c>sum</c>: the same reads, written
    /// out in place, for the host's result and for the tables made in Lua.</summary>
    private const string ReadEveryPattern = """
        for k = 0, patterns.Count - 1 do
          local p = patterns[k]
          local xs, ys = p.XList, p.YList
          sum = sum + p.Type + p.Element
          for c = 0, xs.Count - 1 do sum = sum + xs[c] + ys[c] end
        end
        """;

    /// <summary>
    /// One Lua function per board that makes the host's result for it with table constructors: the list and
    /// each list copy with its elements at 0 .. n − 1, <c>Count</c>, and the list copies' shared metatable.
    /// </summary>
    private static string ResultBuilders(List<List<int>> boards)
    {
        var text = new System.Text.StringBuilder("(function() local mt = { __len = function(t) return t.Count end } return {");
        foreach (var board in boards)
        {
            var patterns = CSElementPatternHelper.FindAllPatternsOnBoardCS(9, 9, board);
            text.Append("function() return setmetatable({");
            for (var k = 0; k < patterns.Count; k++)
            {
                var p = patterns[k];
                text.Append(k == 0 ? "[0]=" : "").Append("{Type=").Append(p.Type).Append(",Element=").Append(p.Element)
                    .Append(",XList=").Append(ListCopy(p.XList)).Append(",YList=").Append(ListCopy(p.YList)).Append("},");
            }
            text.Append("Count=").Append(patterns.Count).Append("}, mt) end,");
        }
        return text.Append("} end)()").ToString();

        static string ListCopy(List<int> list) =>
            "setmetatable({[0]=" + string.Join(",", list) + ",Count=" + list.Count + "}, mt)";
    }

    [GlobalCleanup]
    public void Cleanup() => _lua.Dispose();

    [Benchmark(Baseline = true, OperationsPerInvoke = BoardSamples.BoardsPerSet)]
    public long LuaPort() => _luaPort.Invoke<long>();

    /// <summary>The host call from Lua: the table converted to a list, the analysis, the result handed back.</summary>
    [Benchmark(OperationsPerInvoke = BoardSamples.BoardsPerSet)]
    public long HostFromLua() => _hostCall.Invoke<long>();

    [Benchmark(OperationsPerInvoke = BoardSamples.BoardsPerSet)]
    public long HostValueFromLua() => _hostValue.Invoke<long>();

    [Benchmark(OperationsPerInvoke = BoardSamples.BoardsPerSet)]
    public long HostFromLuaReadAll() => _hostCallReadAll.Invoke<long>();

    /// <summary>
    /// No analysis at all: only making the result's tables (a record and two 0-based list copies per pattern,
    /// as a host result crosses) with Lua's own constructors, and reading them as the read-all row does. Any
    /// finder whose results reach a script as these tables costs at least this much.
    /// </summary>
    [Benchmark(OperationsPerInvoke = BoardSamples.BoardsPerSet)]
    public long ResultTablesInLua() => _resultTablesInLua.Invoke<long>();

    /// <summary>The host analysis alone, called from C# with a ready list: no script boundary, no conversion.</summary>
    [Benchmark(OperationsPerInvoke = BoardSamples.BoardsPerSet)]
    public long HostDirect()
    {
        long found = 0;
        foreach (var board in _boards)
        {
            found += CSElementPatternHelper.FindAllPatternsOnBoardCS(9, 9, board).Count;
        }
        return found;
    }

    /// <summary>The analysis without building the result records.</summary>
    [Benchmark(OperationsPerInvoke = BoardSamples.BoardsPerSet)]
    public long HostValueOnly()
    {
        long value = 0;
        foreach (var board in _boards)
        {
            value += CSElementPatternHelper.EstimateBoardValueCS(9, 9, board);
        }
        return value;
    }
}
