using BenchmarkDotNet.Attributes;
using KeraLua;

namespace Bench.Board;

/// <summary>
/// The match pattern finder in the host against the same analysis written in plain Lua, on the same 9 × 9 boards
/// and the same Lua 5.4 state. Each invocation analyses every board of the set once; figures are per board.
/// </summary>
[MemoryDiagnoser]
public class BoardPatternBenchmarks
{
    private Lua _lua = null!;
    private List<List<int>> _boards = null!;

    [Params("Random4", "Uniform")]
    public string Boards { get; set; } = "Random4";

    [GlobalSetup]
    public void Setup()
    {
        _boards = BoardSamples.Make(Boards);
        _lua = new Lua();
        Run($"finder = (function() {BoardSamples.LuaPortSource()} end)()");
        Run($"BOARDS = {BoardSamples.AsLuaTable(_boards)}");
        Run(BoardSamples.LuaDescribe);
        Run("""
            function run_lua_port()
              local found, find = 0, finder.FindAllPatternsOnBoard
              for i = 1, #BOARDS do found = found + #find(9, 9, BOARDS[i]) end
              return found
            end
            """);

        // Both finders must agree on every board before their speeds mean anything.
        for (var b = 0; b < _boards.Count; b++)
        {
            var host = BoardSamples.Describe(CSElementPatternHelper.FindAllPatternsOnBoardCS(9, 9, _boards[b]));
            var script = Evaluate($"return describe_patterns(finder.FindAllPatternsOnBoard(9, 9, BOARDS[{b + 1}]))");
            if (host != script)
            {
                throw new InvalidOperationException($"Board {b}: the host found {host}, the Lua port {script}.");
            }
            var hostValue = CSElementPatternHelper.EstimateBoardValueCS(9, 9, _boards[b]).ToString();
            var scriptValue = Evaluate($"return tostring(finder.EstimateBoardValue(9, 9, BOARDS[{b + 1}]))");
            if (hostValue != scriptValue)
            {
                throw new InvalidOperationException($"Board {b}: the host rates it {hostValue}, the Lua port {scriptValue}.");
            }
        }
    }

    [GlobalCleanup]
    public void Cleanup() => _lua.Dispose();

    [Benchmark(Baseline = true, OperationsPerInvoke = BoardSamples.BoardsPerSet)]
    public long LuaPort() => CallGlobal("run_lua_port");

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

    /// <summary>The analysis without building the result records: what the records cost is the difference.</summary>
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

    private long CallGlobal(string name)
    {
        _lua.GetGlobal(name);
        if (_lua.PCall(0, 1, 0) != LuaStatus.OK)
        {
            throw new InvalidOperationException(_lua.ToString(-1));
        }
        var result = _lua.ToInteger(-1);
        _lua.Pop(1);
        return result;
    }

    private void Run(string chunk)
    {
        if (_lua.DoString(chunk))
        {
            throw new InvalidOperationException(_lua.ToString(-1));
        }
    }

    private string Evaluate(string chunk)
    {
        Run(chunk);
        var text = _lua.ToString(-1);
        _lua.Pop(1);
        return text;
    }
}
