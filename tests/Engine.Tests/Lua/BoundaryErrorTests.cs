/*
 * Checks what becomes of errors that cross between Lua and the host: host exceptions under a
 * script, Lua errors under a host call, and values that do not convert. Each test gets its own
 * state, in which the constructor has set the global F to the fixtures. Outcomes are read back
 * from Lua globals after a pcall, or from the exception that reaches the host. Many tests also
 * check that the stack top is 0, because a value left by a failed call would shift what later
 * calls find there.
 */
using Engine.Lua;

namespace Engine.Tests.Lua;

public sealed class BoundaryErrorTests : IDisposable
{
    private readonly LuaState _lua = LuaTestSupport.NewState();

    /// <summary>
    /// F has to be a global: each later Run compiles a separate chunk, which could not see a local
    /// of this one.
    /// </summary>
    public BoundaryErrorTests() => _lua.Run("F = CLR.Engine.Tests.Lua.Fixtures", "setup");

    public void Dispose() => _lua.Dispose();

    [Fact]
    public void Host_exceptions_become_lua_errors_that_pcall_catches()
    {
        _lua.Run("""
            ok1, e1 = pcall(F.Tools.Throw)
            ok2, e2 = pcall(function() F.Counter():Fail('nope') end)
            after = 'ran'
            """, "main");
        // pcall calls Throw directly, so e1 carries no script position. Fail is called from a Lua
        // function on the second line of the chunk, so e2 starts with "main:2:".
        Assert.False(_lua.GetGlobal<bool>("ok1"));
        Assert.Equal("System.ArgumentException: bad thing", _lua.GetGlobal<string>("e1"));
        Assert.False(_lua.GetGlobal<bool>("ok2"));
        Assert.EndsWith("System.InvalidOperationException: nope", _lua.GetGlobal<string>("e2"));
        Assert.StartsWith("main:2:", _lua.GetGlobal<string>("e2"));
        Assert.Equal("ran", _lua.GetGlobal<string>("after"));
        Assert.Equal(0, LuaTestSupport.Top(_lua));
    }

    [Fact]
    public void An_uncaught_host_exception_reaches_the_host_with_the_script_position_and_the_original_exception()
    {
        // The throwing call stands on the second line of the chunk, which gives the ":2:" in the
        // message.
        var e = Assert.Throws<LuaScriptException>(() => _lua.Run("local x = 1\nF.Tools.Throw()", "game.rules"));
        Assert.Equal("game.rules:2: System.ArgumentException: bad thing", e.Message);
        Assert.IsType<ArgumentException>(e.InnerException);
        Assert.Contains("stack traceback:", e.LuaTraceback);
        Assert.Equal(0, LuaTestSupport.Top(_lua));
    }

    [Fact]
    public void A_conversion_error_carries_where_the_value_was_as_a_path_and_its_message_is_built_from_it()
    {
        var e = Assert.Throws<LuaScriptException>(() =>
            _lua.Run("CLR.Engine.Tests.Lua.Prepared.Sequences.Groups({ a = { 1, 'x' } })", "deep"));
        // The path runs from the outside in: argument 1, key 'a', then element 2, counted from one
        // as in Lua, since 1 converts and 'x' does not. The closing Value step adds no words to
        // the message.
        var conversion = Assert.IsType<LuaConversionException>(e.InnerException);
        Assert.Equal(
            [LuaValueStep.Argument(1), LuaValueStep.Keyed("'a'"), LuaValueStep.Element(2), LuaValueStep.Value],
            conversion.Path);
        Assert.Equal("number expected, got string", conversion.Reason);
        Assert.Equal("bad argument #1: key 'a': element #2: number expected, got string", conversion.Message);
        Assert.Equal("deep:1: " + conversion.Message, e.Message);
    }

    [Theory]
    [InlineData("error(err, 0)", true)]          // the same error passed on
    [InlineData("error('while saving: ' .. err, 0)", false)] // a new error that quotes it
    [InlineData("error(err:sub(1, -2), 0)", false)]          // a shorter text that the old one contains
    public void The_host_exception_stays_with_an_error_only_while_the_script_passes_that_very_error_on(string reraise, bool keepsInner)
    {
        // Level 0 keeps error from adding a position, so the first case raises exactly the caught
        // value. A prefix or one missing last character makes it another error, and the host
        // exception must not be attached to that.
        var e = Assert.Throws<LuaScriptException>(() =>
            _lua.Run("local ok, err = pcall(F.Tools.Throw)\n" + reraise, "rethrow"));
        if (keepsInner) Assert.IsType<ArgumentException>(e.InnerException);
        else Assert.Null(e.InnerException);
    }

    [Theory]
    [InlineData("error('saved games:\\nstack traceback: none kept', 0)", "saved games:\nstack traceback: none kept")] // a message that looks like a traceback stays whole
    [InlineData("error(42, 0)", "42")]
    [InlineData("error(nil)", "(error object is a nil value)")]
    [InlineData("error({ code = 1 })", "(error object is a table value)")]
    public void The_message_and_the_traceback_arrive_apart_whatever_the_message_says(string raise, string message)
    {
        var e = Assert.Throws<LuaScriptException>(() => _lua.Run("local function fail() " + raise + " end\nfail()", "apart"));
        Assert.Equal(message, e.Message);
        // A table as error object arrives with an empty traceback, whereas the string, number and
        // nil cases keep theirs.
        if (message.StartsWith("(error object is a table", StringComparison.Ordinal)) Assert.Equal("", e.LuaTraceback);
        else Assert.Matches("^stack traceback:\n(.|\n)*in (local|upvalue|function) 'fail'", e.LuaTraceback);
        Assert.Null(e.InnerException);
    }

    [Fact]
    public void A_lua_error_inside_a_host_call_from_lua_comes_back_as_a_lua_error()
    {
        // Lua → host (CallBack) → Lua (the function errors) → host exception → Lua error → pcall.
        _lua.Run("ok, err = pcall(F.Tools.CallBack, function() error('deep') end)", "main");
        Assert.False(_lua.GetGlobal<bool>("ok"));
        Assert.Contains("deep", _lua.GetGlobal<string>("err"));
        Assert.Equal(0, LuaTestSupport.Top(_lua));
    }

    [Fact]
    public void Lua_errors_in_handle_calls_become_bridge_exceptions_with_traceback()
    {
        _lua.Run("function update(self) local t = nil return t.x end\nfunction raise() error({ code = 1 }) end", "comp");
        // The function ignores its argument and fails on indexing nil, so the table passed here
        // and the 3 passed to Invoke below reach the same error, once through Call and once
        // through the typed Invoke.
        var update = _lua.GetFunction("update")!;
        var e = Assert.Throws<LuaScriptException>(() => update.Call(_lua.NewTable()));
        Assert.StartsWith("comp:1: attempt to index a nil value", e.Message);
        Assert.Contains("in function 'update'", e.LuaTraceback);
        Assert.Equal(0, LuaTestSupport.Top(_lua));
        var raise = _lua.GetFunction("raise")!;
        // This error object is a table without a message text, so the exception type and the stack
        // are what can be checked.
        Assert.Throws<LuaScriptException>(() => raise.Call());
        Assert.Equal(0, LuaTestSupport.Top(_lua));
        Assert.Throws<LuaScriptException>(() => _lua.GetFunction("update")!.Invoke<int, int>(3));
        Assert.Equal(0, LuaTestSupport.Top(_lua));
    }

    [Fact]
    public void Bad_results_fail_without_leaving_values_on_the_stack()
    {
        _lua.Run("function text() return 'x' end", "r");
        // The Lua function itself succeeds and its result is already there when the conversion to
        // int fails. The conversion error therefore comes unwrapped, not inside a
        // LuaScriptException, and the result still has to be popped.
        Assert.Throws<LuaConversionException>(() => _lua.GetFunction("text")!.Invoke<int>());
        Assert.Equal(0, LuaTestSupport.Top(_lua));
        Assert.Throws<LuaConversionException>(() => _lua.Evaluate<int>("return {}"));
        Assert.Equal(0, LuaTestSupport.Top(_lua));
    }

    [Fact]
    public void Host_failures_inside_coroutines_end_the_coroutine_with_the_message()
    {
        _lua.Run("""
            co = coroutine.create(function() F.Tools.Throw() end)
            ok, err = coroutine.resume(co)
            inner = coroutine.wrap(function() return pcall(F.Tools.Throw) end)
            iok, ierr = inner()
            later = F.Tools.Twice(4)
            """, "co");
        // The first coroutine dies with the error, and its message has a position because a Lua
        // function made the call. In the second, pcall catches the error inside the coroutine,
        // which then returns normally. Twice(4) giving 8 shows that the main thread still reaches
        // the host after both.
        Assert.False(_lua.GetGlobal<bool>("ok"));
        Assert.Equal("co:1: System.ArgumentException: bad thing", _lua.GetGlobal<string>("err"));
        Assert.False(_lua.GetGlobal<bool>("iok"));
        Assert.Equal("System.ArgumentException: bad thing", _lua.GetGlobal<string>("ierr"));
        Assert.Equal(8, _lua.GetGlobal<int>("later"));
        Assert.Equal(0, LuaTestSupport.Top(_lua));
    }

    [Fact]
    public void A_script_debug_hook_survives_a_failing_host_call()
    {
        // Scripts have no debug.sethook; the hook stands for one that host code sets.
        _lua.OpenWholeDebugLibrary();
        // The hook is compared right after the failed call, by function and by mask. The lines
        // after "before" are there to be counted: lines must grow while they run, which shows that
        // the hook still fires and is not merely still registered.
        _lua.Run("""
            lines = 0
            local function counter() lines = lines + 1 end
            debug.sethook(counter, "l")
            local ok = pcall(F.Tools.Throw)
            local f, mask = debug.gethook()
            same = (f == counter) and mask == "l" and not ok
            local before = lines
            local x = 1
            x = x + 1
            counted = lines > before
            debug.sethook()
            """, "hook");
        Assert.True(_lua.GetGlobal<bool>("same"));
        Assert.True(_lua.GetGlobal<bool>("counted"));
    }

    [Fact]
    public void Many_failures_in_a_row_keep_the_state_sound()
    {
        // Repeats the failure 20000 times so that anything left behind per failure would pile up.
        // The collection then comes before one more host call, so that a host object the state
        // still needs but no longer keeps alive would show up there.
        _lua.Run("""
            n = 0
            for i = 1, 20000 do
              local ok = pcall(F.Tools.Throw)
              if not ok then n = n + 1 end
            end
            """, "loop");
        Assert.Equal(20000, _lua.GetGlobal<int>("n"));
        GC.Collect();
        Assert.Equal(42, _lua.Evaluate<int>("return F.Tools.Twice(21)"));
        Assert.Equal(0, LuaTestSupport.Top(_lua));
    }
}
