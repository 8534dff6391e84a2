/*
 * Runs one Lua source text in three states that differ in how they reach Vector2. Setup compiles
 * it once per state with the type bound to V2 and keeps the returned function, so the benchmarks
 * time only the loop.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine.Lua;

namespace Bench.Lua;

[LuaBind(typeof(Vector2))]
internal static partial class BenchValueBindings;

/// <summary>
/// A Lua loop of 1,000,000 Vector2 additions (a = a + b), on the bridge with the prepared binding, on the
/// bridge reflectively, and on NLua, in one run. Each figure is the whole loop.
/// </summary>
[MemoryDiagnoser]
public class ValueTypeBench
{
    /// <summary>
    /// Starting at (0, 0) and adding (1, 0.5) n times, X ends at n. For 1,000,000 that is exact,
    /// since a float holds whole numbers up to 16,777,216.
    /// </summary>
    private const string Loop = """
        local V2 = ...
        return function(n)
          local a, b = V2(0, 0), V2(1, 0.5)
          for i = 1, n do a = a + b end
          return a.X
        end
        """;

    private const int N = 1_000_000;

    private LuaState _prepared = null!, _reflective = null!;
    private LuaFunction _preparedLoop = null!, _reflectiveLoop = null!;
    private NLua.Lua _nlua = null!;
    private NLua.LuaFunction _nluaLoop = null!;

    [GlobalSetup]
    public void Setup()
    {
        _prepared = new LuaState();
        BenchValueBindings.Register(_prepared);
        // Register is not called on this state, which is its only difference from the prepared
        // one.
        _reflective = new LuaState();
        _preparedLoop = Make(_prepared);
        _reflectiveLoop = Make(_reflective);

        _nlua = new NLua.Lua();
        _nlua.LoadCLRPackage();
        _nlua.DoString("import('System.Numerics', 'System.Numerics')");
        // DoString passes no arguments here, so the "local V2 = ..." line must go, or it would
        // shadow the imported type with nil. The search text has to match that line exactly.
        _nluaLoop = (NLua.LuaFunction)_nlua.DoString("local V2 = luanet.import_type('System.Numerics.Vector2')\n" + Loop.Replace("local V2 = ...", ""))[0];
    }

    private static LuaFunction Make(LuaState lua)
    {
        lua.SetGlobal("VectorLoopSource", Loop);
        lua.Run("VectorLoop = load(VectorLoopSource)(CLR.System.Numerics.Vector2)", "setup");
        return lua.GetGlobal<LuaFunction>("VectorLoop")!;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _prepared.Dispose();
        _reflective.Dispose();
        _nlua.Dispose();
    }

    [Benchmark(Baseline = true)]
    public double Prepared() => _preparedLoop.Invoke<int, double>(N);

    [Benchmark]
    public double Reflective() => _reflectiveLoop.Invoke<int, double>(N);

    /// <summary>
    /// The cast unboxes, so the result must be a boxed double; a boxed long would throw.
    /// </summary>
    [Benchmark]
    public double NLua() => (double)_nluaLoop.Call(N)[0];
}
