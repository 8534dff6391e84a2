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
        _lua.Run("""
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
                for k = 0, patterns.Count - 1 do
                  local p = patterns[k]
                  local xs, ys = p.XList, p.YList
                  sum = sum + p.Type + p.Element
                  for c = 0, xs.Count - 1 do sum = sum + xs[c] + ys[c] end
                end
              end
              return sum
            end
            """, "bench");
        _luaPort = _lua.GetFunction("run_lua_port")!;
        _hostCall = _lua.GetFunction("run_host_call")!;
        _hostValue = _lua.GetFunction("run_host_value")!;
        _hostCallReadAll = _lua.GetFunction("run_host_call_read_all")!;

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
