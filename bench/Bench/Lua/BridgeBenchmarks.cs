/*
 * Measures calls across the boundary between Lua and C# in both directions, using three separate
 * Lua states: the bridge's own, one owned by NLua, and one driven through the raw C API. Setup
 * defines small Lua functions in each state, publishes the host objects they touch as globals, and
 * keeps a handle or registry reference to each function. A benchmark then only invokes what was
 * kept, so lookup and compilation are not timed. Counters and tables live as long as their state,
 * and their values carry over from one invocation to the next.
 */
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using BenchmarkDotNet.Attributes;
using Engine.Lua;
using static Engine.Lua.LuaNative;

namespace Bench.Lua;

// Prepared bindings of the benchmark's host types (the host's own list lives with the host).
[LuaBind(typeof(BenchCalc))]
[LuaBind(typeof(BenchCounter))]
internal static partial class BenchBindings
{
}

public static class BenchCalc
{
    public static int Add(int a, int b) => a + b;
}

/// <summary>Bound ahead of time.</summary>
public class BenchCounter
{
    public int Value;

    /// <summary>
    /// Adds and returns the new total: with Value at 4, Step(1) stores and returns 5.
    /// </summary>
    public int Step(int by) => Value += by;
}

/// <summary>Same shape, reached only through reflective access.</summary>
public class ReflectedCounter
{
    /// <summary>
    /// No LuaBind attribute on BenchBindings names this type, which is what keeps it on the
    /// reflective path. Adding one would make the prepared and reflective rows measure the same
    /// thing.
    /// </summary>
    public int Value;

    public int Step(int by) => Value += by;
}

/// <summary>
/// The bridge side by side with NLua (1.6.0, on the same KeraLua 1.4.11 and native Lua 5.4) and with raw
/// C functions. Lua → host rows run a Lua loop of <see cref="N"/> calls, so each figure is one call.
/// </summary>
[MemoryDiagnoser]
public unsafe class BridgeBenchmarks
{
    /// <summary>
    /// Serves both as the loop count passed to Lua and as OperationsPerInvoke, and the two must
    /// agree for the figures to be per call: an invocation of 50 µs is reported as 50 ns.
    /// </summary>
    private const int N = 1000;

    private LuaState _bridge = null!;
    private NLua.Lua _nlua = null!;
    private KeraLua.Lua _raw = null!;
    /// <summary>
    /// Held in a field because native Lua keeps only a function pointer, which the garbage
    /// collector cannot see. If the delegate were collected, the next call from Lua would jump to a
    /// dead thunk.
    /// </summary>
    private KeraLua.LuaFunction _rawAdd = null!;
    /// <summary>
    /// Integer keys into the registry of the raw state; they mean nothing in the other two states.
    /// </summary>
    private int _rawLoopRef, _rawUcoLoopRef, _rawEmptyRef;

    private LuaFunction _preparedStatic = null!, _preparedInstance = null!, _reflectiveInstance = null!;
    private LuaFunction _cCall = null!, _preparedField = null!, _reflectiveField = null!, _listElement = null!, _listCount = null!;
    private LuaFunction _empty = null!, _update = null!;
    private LuaTable _component = null!;

    private NLua.LuaFunction _nluaStatic = null!, _nluaInstance = null!, _nluaEmpty = null!, _nluaUpdate = null!;
    private NLua.LuaTable _nluaComponent = null!;

    /// <summary>
    /// The loops store what they read in sink, an upvalue shared by the chunk. Its declaration has
    /// to stay above the functions that use it, or they would write to a global and each iteration
    /// would also pay for a table store. loopStatic fetches Add into a local once, which keeps the
    /// walk through CLR out of the per-call cost.
    /// </summary>
    private const string Loops = """
        function loopStatic(n) local f = CLR.Bench.Lua.BenchCalc.Add for i = 1, n do f(i, 2) end end
        function loopInstance(n, o) for i = 1, n do o:Step(1) end end
        function empty() end
        function update(self) self.n = self.n + 1 end
        local sink
        function loopCCall(n) local s = "x" for i = 1, n do sink = s:byte(1) end end
        function loopField(n, o) for i = 1, n do sink = o.Value end end
        function loopElement(n, l) for i = 1, n do sink = l[1] end end
        function loopCount(n, l) for i = 1, n do sink = l.Count end end
        """;

    [GlobalSetup]
    public void Setup()
    {
        _bridge = new LuaState();
        BenchBindings.Register(_bridge);
        _bridge.Run(Loops, "bench");
        var prepared = new BenchCounter();
        var reflected = new ReflectedCounter();
        var loopInstance = _bridge.GetFunction("loopInstance")!;
        _preparedStatic = _bridge.GetFunction("loopStatic")!;
        // The wrappers bind a host object to a generic loop, so a benchmark passes only the count.
        // They look up prepared, reflected and list as globals when called, which is why those can
        // be set after this chunk has run. That lookup happens once per 1000 iterations.
        _bridge.Run("""
            function loopPrepared(n) return loopInstance(n, prepared) end
            function loopReflected(n) return loopInstance(n, reflected) end
            function loopPreparedField(n) return loopField(n, prepared) end
            function loopReflectedField(n) return loopField(n, reflected) end
            function loopListElement(n) return loopElement(n, list) end
            function loopListCount(n) return loopCount(n, list) end
            """, "bench2");
        _bridge.SetGlobal("list", new List<int> { 4, 5, 6 });
        _bridge.SetGlobal("prepared", prepared);
        _bridge.SetGlobal("reflected", reflected);
        _preparedInstance = _bridge.GetFunction("loopPrepared")!;
        _reflectiveInstance = _bridge.GetFunction("loopReflected")!;
        // The wrappers reach loopInstance through its global name, so they still work once this
        // handle is released.
        loopInstance.Dispose();
        _cCall = _bridge.GetFunction("loopCCall")!;
        _preparedField = _bridge.GetFunction("loopPreparedField")!;
        _reflectiveField = _bridge.GetFunction("loopReflectedField")!;
        _listElement = _bridge.GetFunction("loopListElement")!;
        _listCount = _bridge.GetFunction("loopListCount")!;
        _empty = _bridge.GetFunction("empty")!;
        _update = _bridge.GetFunction("update")!;
        _component = _bridge.NewTable();
        _component.Set("n", 0);

        _nlua = new NLua.Lua();
        // The target object is null because Add is static.
        _nlua.RegisterFunction("nadd", null, typeof(BenchCalc).GetMethod(nameof(BenchCalc.Add)));
        _nlua["counter"] = new ReflectedCounter();
        _nlua.DoString("""
            function loopStatic(n) local f = nadd for i = 1, n do f(i, 2) end end
            function loopInstance(n) local o = counter for i = 1, n do o:Step(1) end end
            function empty() end
            function update(self) self.n = self.n + 1 end
            component = { n = 0 }
            """);
        _nluaStatic = _nlua.GetFunction("loopStatic");
        _nluaInstance = _nlua.GetFunction("loopInstance");
        _nluaEmpty = _nlua.GetFunction("empty");
        _nluaUpdate = _nlua.GetFunction("update");
        _nluaComponent = _nlua.GetTable("component");

        _raw = new KeraLua.Lua(openLibs: true);
        _rawAdd = RawAdd;
        _raw.Register("rawadd", _rawAdd);
        var l = _raw.Handle;
        // Pushes the function with no upvalues and leaves it on top of the stack, where the
        // SetGlobal that follows pops it and gives it its name. Nothing may be pushed in between.
        lua_pushcclosure(l, &RawAddUnmanaged, 0);
        _raw.SetGlobal("ucoadd");
        _raw.DoString("""
            function loopRaw(n) local f = rawadd for i = 1, n do f(i, 2) end end
            function loopUco(n) local f = ucoadd for i = 1, n do f(i, 2) end end
            function empty() end
            """);
        _rawLoopRef = RefGlobal("loopRaw");
        _rawUcoLoopRef = RefGlobal("loopUco");
        _rawEmptyRef = RefGlobal("empty");
    }

    /// <summary>
    /// GetGlobal pushes the value and luaL_ref pops it into the registry, so the stack ends level.
    /// An undefined name would not fail here: luaL_ref returns its nil reference, and the error
    /// appears only when the function is called.
    /// </summary>
    private int RefGlobal(string name)
    {
        _raw.GetGlobal(name);
        return luaL_ref(_raw.Handle, RegistryIndex);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _bridge.Dispose();
        _nlua.Dispose();
        _raw.Dispose();
    }

    private static int RawAdd(IntPtr l)
    {
        // Arguments sit at stack indices 1 and 2. With a null success pointer, a value that is not
        // convertible to an integer reads as 0 instead of raising an error. For i = 3 the loop's
        // call gives 3 + 2 = 5, and the returned 1 tells Lua how many results were pushed.
        lua_pushinteger(l, lua_tointegerx(l, 1, null) + lua_tointegerx(l, 2, null));
        return 1;
    }

    /// <summary>
    /// Has the C calling convention that Lua expects and is used by address, so no delegate has to
    /// be kept alive. C# code cannot call it directly, and an exception must not escape it into
    /// native code.
    /// </summary>
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static int RawAddUnmanaged(IntPtr l)
    {
        lua_pushinteger(l, lua_tointegerx(l, 1, null) + lua_tointegerx(l, 2, null));
        return 1;
    }

    /// <summary>
    /// Pushes the function and then its argument, the order a protected call needs. The call pops
    /// both and asks for no results, so repeated runs do not grow the stack. On failure Lua leaves
    /// the error value on top, where ToString(-1) reads it for the exception.
    /// </summary>
    private void RawLoop(int reference)
    {
        var l = _raw.Handle;
        lua_rawgeti(l, RegistryIndex, reference);
        lua_pushinteger(l, N);
        if (PCall(l, 1, 0, 0) != 0) throw new InvalidOperationException(_raw.ToString(-1));
    }

    // ----- Lua → host static, two integers in, one out -----

    [Benchmark(OperationsPerInvoke = N, Description = "Lua→static: raw C function (KeraLua delegate)")]
    public void StaticRawDelegate() => RawLoop(_rawLoopRef);

    [Benchmark(OperationsPerInvoke = N, Description = "Lua→static: raw C function (UnmanagedCallersOnly)")]
    public void StaticRawUnmanaged() => RawLoop(_rawUcoLoopRef);

    [Benchmark(OperationsPerInvoke = N, Description = "Lua→static: bridge prepared")]
    public void StaticPrepared() => _preparedStatic.Call(N);

    [Benchmark(OperationsPerInvoke = N, Description = "Lua→static: NLua registered function")]
    public void StaticNLua() => _nluaStatic.Call(N);

    // ----- Lua → instance method -----

    [Benchmark(OperationsPerInvoke = N, Description = "Lua→instance: bridge prepared")]
    public void InstancePrepared() => _preparedInstance.Call(N);

    /// <summary>
    /// Runs the same loopInstance as the prepared row; only the object passed in differs.
    /// </summary>
    [Benchmark(OperationsPerInvoke = N, Description = "Lua→instance: bridge reflective")]
    public void InstanceReflective() => _reflectiveInstance.Call(N);

    [Benchmark(OperationsPerInvoke = N, Description = "Lua→instance: NLua")]
    public void InstanceNLua() => _nluaInstance.Call(N);

    // ----- reads of host objects from Lua, against a Lua-to-C call of the string library -----

    [Benchmark(OperationsPerInvoke = N, Description = "Lua→C: (\"x\"):byte(1)")]
    public void CCall() => _cCall.Call(N);

    [Benchmark(OperationsPerInvoke = N, Description = "host field read: prepared")]
    public void FieldPrepared() => _preparedField.Call(N);

    [Benchmark(OperationsPerInvoke = N, Description = "host field read: reflective")]
    public void FieldReflective() => _reflectiveField.Call(N);

    [Benchmark(OperationsPerInvoke = N, Description = "host list element read: List<int>[1]")]
    public void ListElement() => _listElement.Call(N);

    [Benchmark(OperationsPerInvoke = N, Description = "host list Count read")]
    public void ListCount() => _listCount.Call(N);

    // ----- host → Lua -----

    [Benchmark(Description = "host→Lua no args: raw registry-ref pcall")]
    public void CallRawPcall()
    {
        var l = _raw.Handle;
        // No arguments and no results, so a successful call leaves the stack as it found it.
        lua_rawgeti(l, RegistryIndex, _rawEmptyRef);
        if (PCall(l, 0, 0, 0) != 0) throw new InvalidOperationException();
    }

    [Benchmark(Description = "host→Lua no args: bridge handle")]
    public void CallHandle() => _empty.Call();

    [Benchmark(Description = "host→Lua no args: NLua")]
    public void CallNLua() => _nluaEmpty.Call();

    /// <summary>
    /// The same table is passed each time, so its n field goes on rising by one per call.
    /// </summary>
    [Benchmark(Description = "host→Lua table arg (Update): bridge handle")]
    public void UpdateHandle() => _update.Call(_component);

    [Benchmark(Description = "host→Lua table arg (Update): NLua")]
    public void UpdateNLua() => _nluaUpdate.Call(_nluaComponent);
}
