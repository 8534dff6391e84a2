/*
 * Exercises the handles through which the host holds Lua functions and tables: typed and untyped
 * calls, equality, release, and delegates made from Lua functions. A test typically defines
 * globals with Run, fetches them through GetGlobal, GetFunction or GetTable, uses them, and checks
 * what came back or what the script recorded. Several tests finish by requiring a stack top of 0,
 * since a leftover value would show that an operation did not clean up after itself. The tests on
 * release and allocation compare counters before and after repeated work, so their baselines must
 * be read before that work starts.
 */
using Engine.Lua;

namespace Engine.Tests.Lua;

public sealed class LuaHandleTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so globals and handle counts do
    /// not carry over from one test to the next.
    /// </summary>
    private readonly LuaState _lua = LuaTestSupport.NewState();

    public void Dispose() => _lua.Dispose();

    [Fact]
    public void Function_handles_of_every_arity_call_and_return()
    {
        // The void functions have no result to assert on, so each appends a string to calls, and
        // the order and the converted arguments are checked together at the end.
        _lua.Run("""
            calls = {}
            function none() calls[#calls + 1] = 'none' end
            function flag(b) calls[#calls + 1] = tostring(b) end
            function two(a, b) calls[#calls + 1] = a .. b end
            function make(obj, class) return { owner = obj, class = class } end
            function update(self) self.n = (self.n or 0) + 1 end
            """, "main");
        _lua.GetGlobal<LuaAction>("none").Invoke();
        _lua.GetGlobal<LuaAction<bool>>("flag").Invoke(false);
        _lua.GetGlobal<LuaAction<string, string>>("two").Invoke("a", "b");
        var node = new Fixtures.Node();
        var cls = _lua.NewTable();
        // The last type argument is the return type, so this call takes a node and a table and
        // returns a table. Reading owner back must give the very same node object, not an equal
        // copy.
        var made = _lua.GetGlobal<LuaFunc<Fixtures.Node, LuaTable, LuaTable>>("make").Invoke(node, cls);
        Assert.Same(node, made.Get<Fixtures.Node>("owner"));
        Assert.Equal(cls, made.Get<LuaTable>("class"));
        var update = _lua.GetFunction("update")!;
        // The first call finds n nil and stores 0 + 1, the second stores 1 + 1, so 2 proves that
        // both calls worked on the same table.
        update.Call(made);
        update.Call(made);
        Assert.Equal(2, made.Get<int>("n"));
        var calls = _lua.GetTable("calls")!;
        // Lua sequences start at 1, hence a range from 1 to Length rather than from 0.
        Assert.Equal(new[] { "none", "false", "ab" }, Enumerable.Range(1, (int)calls.Length).Select(i => calls.Get<string>(i)));
        Assert.Equal(0, LuaTestSupport.Top(_lua));
    }

    // Every kind of function handle is made by its own type, over value and reference arguments alike.
    [Fact]
    public void Function_handles_of_the_value_returning_kinds_and_value_arguments_are_made_and_called()
    {
        _lua.Run("""
            function answer() return 42 end
            function double(x) return x * 2 end
            function join(a, b) return a .. ':' .. tostring(b) end
            last = nil
            function keep(n, f) last = n + f end
            """, "main");
        Assert.Equal(42, _lua.GetGlobal<LuaFunc<int>>("answer").Invoke());
        Assert.Equal(7.0, _lua.GetGlobal<LuaFunc<double, double>>("double").Invoke(3.5));
        Assert.Equal("x:true", _lua.GetGlobal<LuaFunc<string, bool, string>>("join").Invoke("x", true));
        // keep returns nothing, so its effect is read from the global last: the long 2 plus the
        // float 0.5 gives 2.5, which a double holds exactly.
        _lua.GetGlobal<LuaAction<long, float>>("keep").Invoke(2, 0.5f);
        Assert.Equal(2.5, _lua.GetGlobal<double>("last"));
        // Two separate look-ups of one function must give handles that compare equal, and the
        // second look-up must still give the exact handle type asked for.
        var first = _lua.GetGlobal<LuaFunc<int>>("answer");
        var again = _lua.GetGlobal<LuaFunc<int>>("answer");
        Assert.IsType<LuaFunc<int>>(again);
        Assert.Equal(first, again);
        Assert.Equal(0, LuaTestSupport.Top(_lua));
    }

    [Fact]
    public void Missing_globals_give_null_handles()
    {
        // An absent global gives null, whichever way it is fetched. For a value of the wrong kind
        // the accessor matters: GetTable gives null for the number 5, while GetGlobal with a
        // handle type throws a conversion error.
        _lua.Run("notfn = 5", "main");
        Assert.Null(_lua.GetFunction("LuaUpdate"));
        Assert.Null(_lua.GetGlobal<LuaAction<bool>?>("LuaApplicationPause"));
        Assert.Null(_lua.GetTable("notfn"));
        Assert.Throws<LuaConversionException>(() => _lua.GetGlobal<LuaFunction>("notfn"));
    }

    [Fact]
    public void Table_handles_have_raw_identity()
    {
        // a, b and holder[1] all refer to one table, while c is equally empty but distinct, so
        // comparing contents would wrongly make them equal. Equal handles need equal hash codes
        // too, or the set below would hold three entries instead of two.
        _lua.Run("a = {} b = a c = {} holder = { a }", "main");
        var a = _lua.GetTable("a")!;
        Assert.Equal(a, _lua.GetTable("b"));
        Assert.Equal(a, _lua.GetTable("holder")!.Get<LuaTable>(1));
        Assert.Equal(a.GetHashCode(), _lua.GetTable("b")!.GetHashCode());
        Assert.NotEqual(a, _lua.GetTable("c"));
        var set = new HashSet<LuaTable> { a, _lua.GetTable("b")!, _lua.GetTable("c")! };
        Assert.Equal(2, set.Count);
    }

    [Fact]
    public void Dropped_handles_are_released_at_the_next_tick_and_the_registry_does_not_grow()
    {
        _lua.Run("function f() end t = {}", "main");
        // Each round drops two handles without disposing them, so one Churn leaves 100,000
        // references that only finalization can give back.
        void Churn()
        {
            for (var i = 0; i < 50_000; i++)
            {
                _ = _lua.GetFunction("f");
                _ = _lua.GetTable("t");
            }
        }

        var live = _lua.LiveHandleCount;
        Churn();
        Collect();
        // The registry may grow during the first churn, so its length is taken afterwards. The
        // second churn must then manage with the slots already freed.
        var afterFirst = _lua.RegistryLength;
        Assert.Equal(live, _lua.LiveHandleCount);
        Churn();
        Collect();
        Assert.Equal(live, _lua.LiveHandleCount);
        Assert.True(_lua.RegistryLength <= afterFirst, afterFirst + " → " + _lua.RegistryLength);
    }

    /// <summary>
    /// The order matters: finalizers run on a thread of their own, so they must have finished
    /// before Tick is called here, on the state's thread, for the dropped references to be released
    /// by it.
    /// </summary>
    private void Collect()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        _lua.Tick();
    }

    [Fact]
    public void Disposed_handles_give_their_reference_back_at_once_and_refuse_use()
    {
        _lua.Run("function f() return 1 end", "main");
        var live = _lua.LiveHandleCount;
        var f = _lua.GetFunction("f")!;
        Assert.Equal(live + 1, _lua.LiveHandleCount);
        // The count must fall without a collection or a Tick. The second Dispose further down must
        // leave it alone, as giving one reference back twice would free a slot that might by then
        // belong to another handle.
        f.Dispose();
        Assert.Equal(live, _lua.LiveHandleCount);
        Assert.Throws<ObjectDisposedException>(() => f.Call());
        f.Dispose();
        Assert.Equal(live, _lua.LiveHandleCount);
    }

    [Fact]
    public void Calls_allocate_nothing()
    {
        _lua.Run("function none() end function upd(self) self.n = (self.n or 0) + 1 end function add(a, b) return a + b end", "main");
        var none = _lua.GetGlobal<LuaAction>("none");
        var upd = _lua.GetFunction("upd")!;
        var add = _lua.GetFunction("add")!;
        var self = _lua.NewTable();
        // These rounds keep first-use costs, such as compiling the generic calls and creating the
        // field n, out of the measurement that follows.
        for (var i = 0; i < 100; i++)
        {
            none.Invoke();
            upd.Call(self);
            add.Invoke<int, int, int>(i, 1);
        }

        // The counter covers the current thread alone, so work on other threads cannot disturb the
        // exact zero expected below.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 10_000; i++)
        {
            none.Invoke();
            upd.Call(self);
            add.Invoke<int, int, int>(i, 1);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    // Host delegates made from Lua functions: up to three parameters they call the function with typed
    // arguments, beyond that through boxes; either way values cross both ways and the stack is left as it was.
    public static TheoryData<string, Func<LuaState, object?>, object?> DelegateShapes => new()
    {
        { "function() return 2.5 end", s => s.GetGlobal<Func<float>>("f")(), 2.5f },
        { "function(x) got = x end", s => { s.GetGlobal<Action<float>>("f")(0.25f); return s.GetGlobal<double>("got"); }, 0.25 },
        { "function(a, b) return a .. b end", s => s.GetGlobal<Func<string, string, string>>("f")("a", "b"), "ab" },
        { "function(v, k) return v.X * k end", s => s.GetGlobal<Func<System.Numerics.Vector3, int, float>>("f")(new(3, 0, 0), 2), 6f },
        { "function(a, b, c) got = a + b + c end", s => { s.GetGlobal<Action<int, int, int>>("f")(1, 2, 3); return s.GetGlobal<long>("got"); }, 6L },
        { "function(n) return n and n.Name end", s => s.GetGlobal<Func<Fixtures.Node?, string?>>("f")(new Fixtures.Node { Name = "n" }), "n" },
        { "function(a, b, c, d) return a * b * c * d end", s => s.GetGlobal<Func<int, int, int, int, int>>("f")(1, 2, 3, 4), 24 },
    };

    [Theory]
    [MemberData(nameof(DelegateShapes))]
    public void Lua_functions_become_host_delegates_of_any_shape(string function, Func<LuaState, object?> call, object? expected)
    {
        // The function text is stored under the name f because each case's delegate looks up that
        // global itself.
        _lua.Run("f = " + function, "main");
        Assert.Equal(expected, call(_lua));
        Assert.Equal(0, LuaTestSupport.Top(_lua));
    }

    [Fact]
    public void A_delegate_s_lua_error_reaches_the_caller_with_its_traceback_and_leaves_the_stack()
    {
        // 0.5 stays below the limit and returns normally, while 2 raises the error. The check
        // looks for a contained text, so it holds whether Lua writes the number as 2 or as 2.0.
        _lua.Run("function f(x) if x > 1 then error('too far: ' .. x) end end", "main");
        var f = _lua.GetGlobal<Action<float>>("f");
        f(0.5f);
        var e = Assert.Throws<LuaScriptException>(() => f(2f));
        Assert.Contains("too far: 2", e.Message);
        Assert.Contains("stack traceback:", e.LuaTraceback);
        Assert.Equal(0, LuaTestSupport.Top(_lua));
    }

    // A tween's setter and getter are called every frame.
    [Fact]
    public void Delegates_of_a_number_call_without_allocating()
    {
        _lua.Run("local v = 0 function set(x) v = x end function get() return v end", "main");
        var set = _lua.GetGlobal<Action<float>>("set");
        var get = _lua.GetGlobal<Func<float>>("get");
        for (var i = 0; i < 100; i++) set(get() + 1);

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 10_000; i++) set(get() + 1);

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // 100 warm-up rounds and 10,000 measured ones each add 1 to a start of 0, giving 10,100, a
        // whole number a float holds exactly. The total also shows that no call was skipped.
        Assert.Equal(10_100f, get());
    }
}
