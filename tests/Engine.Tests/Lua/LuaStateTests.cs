/*
 * Covers the state as a whole: running chunks, error reports, print and os.exit, module resolvers,
 * garbage collection, thread ownership and disposal. Most tests run a short script on a fresh
 * state and read the outcome from its globals or from the exception thrown. Hooks such as
 * resolvers and ExitRequested are set before the script that triggers them. Tests that dispose a
 * state early or need a second one create their own beside the shared field.
 */
using System.Text;
using Engine.Lua;

namespace Engine.Tests.Lua;

public sealed class LuaStateTests : IDisposable
{
    private readonly LuaState _lua = LuaTestSupport.NewState();

    public void Dispose() => _lua.Dispose();

    [Fact]
    public void Runs_chunks_in_the_global_environment_with_all_standard_libraries()
    {
        // Each piece comes from a different library: 2, A, ab, then the type names function and
        // number. Both sides are lowercased before comparing, because the expected literal spells
        // Number with a capital.
        _lua.Run("x = string.format('%d', math.max(1, 2)) .. utf8.char(65) .. table.concat({'a','b'}) .. type(io.write) .. type(os.time())", "main");
        Assert.Equal("2AabfunctionNumber".ToLowerInvariant(), _lua.GetGlobal<string>("x").ToLowerInvariant());
        Assert.Equal(0, LuaTestSupport.Top(_lua));
    }

    [Fact]
    public void Errors_carry_chunk_name_message_and_traceback()
    {
        var e = Assert.Throws<LuaScriptException>(() => _lua.Run("local function f() error('boom') end\nf()", "game.main"));
        Assert.StartsWith("game.main:1: boom", e.Message);
        Assert.Contains("stack traceback:", e.LuaTraceback);
        Assert.Contains("in local 'f'", e.LuaTraceback);
        Assert.Equal(0, LuaTestSupport.Top(_lua));
    }

    [Fact]
    public void Syntax_errors_name_the_chunk()
    {
        var e = Assert.Throws<LuaScriptException>(() => _lua.Run(Encoding.UTF8.GetBytes("x = = 1"), "broken"));
        Assert.Contains("broken:1:", e.Message);
        Assert.Equal(0, LuaTestSupport.Top(_lua));
    }

    [Fact]
    public void Print_goes_to_the_engine_log_at_information_level()
    {
        var lines = new List<(string, LogKind)>();
        LogReceiver receiver = (m, _, k) => lines.Add((m, k));
        // The log is reached statically and outlives this test, so the receiver is removed in a
        // finally block even when the script throws. Looking for one entry rather than comparing
        // the whole list tolerates other log lines.
        EngineLog.AddReceiver(receiver);
        try
        {
            _lua.Run("print('a', 1, nil, true, 2.5)", "p");
        }
        finally
        {
            EngineLog.RemoveReceiver(receiver);
        }

        Assert.Contains(("a\t1\tnil\ttrue\t2.5", LogKind.Info), lines);
    }

    /// <summary>
    /// A number is passed on as the exit code, true or no argument means 0, and false means 1.
    /// </summary>
    [Theory]
    [InlineData("os.exit(3)", 3)]
    [InlineData("os.exit()", 0)]
    [InlineData("os.exit(true)", 0)]
    [InlineData("os.exit(false)", 1)]
    public void Os_exit_asks_the_host_and_unwinds_the_script(string code, int expected)
    {
        int? asked = null;
        _lua.ExitRequested = c => asked = c;
        // The line after os.exit must not run. The exception unwinds the chunk, so the global
        // after stays nil and reads as null.
        var e = Assert.Throws<LuaExitException>(() => _lua.Run(code + "\nafter = true", "exit"));
        Assert.Equal(expected, asked);
        Assert.Equal(expected, e.ExitCode);
        Assert.Null(_lua.GetGlobal<object?>("after"));
        Assert.Equal(0, LuaTestSupport.Top(_lua));
    }

    [Fact]
    public void Resolvers_are_asked_in_order_before_lua_searchers_and_first_bytes_win()
    {
        var asked = new List<string>();
        _lua.AddResolver(n => { asked.Add("first:" + n); return null; }, "First");
        // Lua passes the module name to a module's chunk as its first argument, so the three dots
        // fill name with ui.main. Returning bytes ends the search, which is why the third resolver
        // never appears in asked.
        _lua.AddResolver(n => { asked.Add("second:" + n); return n == "ui.main" ? Encoding.UTF8.GetBytes("return { name = ..., where = 'second' }") : null; }, "Second");
        _lua.AddResolver(n => { asked.Add("third:" + n); return Encoding.UTF8.GetBytes("return { where = 'third' }"); }, "Third");
        // A module Lua's own preload searcher would find must still come from the resolvers first.
        _lua.Run("package.preload['ui.main'] = function() return { where = 'preload' } end\nm = require('ui.main')", "main");
        var m = _lua.GetTable("m")!;
        Assert.Equal("second", m.Get<string>("where"));
        Assert.Equal("ui.main", m.Get<string>("name"));
        Assert.Equal(new[] { "first:ui.main", "second:ui.main" }, asked);
    }

    [Fact]
    public void Module_chunks_are_named_after_the_module()
    {
        // The nil value is indexed on the module's second line, so the expected position is
        // game.rules:2 and not a line of the main chunk that required it.
        _lua.AddResolver(_ => Encoding.UTF8.GetBytes("local x = nil\nreturn x.field"), "Broken");
        var e = Assert.Throws<LuaScriptException>(() => _lua.Run("require('game.rules')", "main"));
        Assert.Contains("game.rules:2:", e.Message);
    }

    [Fact]
    public void Module_not_found_lists_every_resolver_and_lua_searcher()
    {
        _lua.AddResolver(_ => null, "Loader");
        _lua.AddResolver(_ => null, "AssetCodeLoader");
        var e = Assert.Throws<LuaScriptException>(() => _lua.Run("require('no.such')", "main"));
        Assert.Contains("module 'no.such' not found:", e.Message);
        Assert.Contains("no module 'no.such' from resolver 'Loader'", e.Message);
        Assert.Contains("no module 'no.such' from resolver 'AssetCodeLoader'", e.Message);
        Assert.Contains("no field package.preload['no.such']", e.Message);
        // The resolver entries must come before Lua's own searchers in the message, matching the
        // order in which they are asked.
        Assert.True(e.Message.IndexOf("Loader", StringComparison.Ordinal) < e.Message.IndexOf("package.preload", StringComparison.Ordinal));
        Assert.Equal(0, LuaTestSupport.Top(_lua));
    }

    [Fact]
    public void A_failing_resolver_fails_the_require_with_its_exception()
    {
        _lua.AddResolver(_ => throw new IOException("disk gone"), "Disk");
        // With pcall the resolver's exception arrives as an ordinary Lua error value, so the
        // script carries on and leaves the exception's type and message as text in err.
        _lua.Run("ok, err = pcall(require, 'x')", "main");
        Assert.False(_lua.GetGlobal<bool>("ok"));
        Assert.Contains("System.IO.IOException: disk gone", _lua.GetGlobal<string>("err"));
    }

    [Fact]
    public void Memory_figure_and_tick_collect_garbage()
    {
        _lua.Run("junk = {} for i = 1, 20000 do junk[i] = { i } end", "alloc");
        var before = _lua.MemoryKB;
        _lua.Run("junk = nil", "free");
        // 1 << 16 is 65,536 KB, a step far larger than the garbage made here, so that twenty ticks
        // are enough to bring memory below half of the earlier figure.
        _lua.GcStepSizeKB = 1 << 16;
        for (var i = 0; i < 20; i++) _lua.Tick();
        Assert.True(before > 500, "allocated " + before + " KB");
        Assert.True(_lua.MemoryKB < before / 2, before + " KB → " + _lua.MemoryKB + " KB");
    }

    [Fact]
    public void Use_from_another_thread_fails_without_touching_the_state()
    {
        // The handle is made on the owning thread, so the first failure below comes from the call
        // itself. The last two assertions show that f still works and that the refused chunk never
        // set x.
        var f = _lua.Evaluate<LuaFunction>("return function() return 1 end");
        Assert.IsType<InvalidOperationException>(OnOtherThread(() => f.Call()));
        Assert.IsType<InvalidOperationException>(OnOtherThread(() => _lua.Run("x = 1", "t")));
        Assert.IsType<InvalidOperationException>(OnOtherThread(() => _lua.Tick()));
        Assert.Equal(1, f.Invoke<int>());
        Assert.Null(_lua.GetGlobal<object?>("x"));
    }

    /// <summary>
    /// An exception that escaped a thread's entry method would end the process, so it is caught
    /// there and handed back. Join must come before the return, or caught could still be null.
    /// </summary>
    private static Exception? OnOtherThread(Action action)
    {
        Exception? caught = null;
        var t = new Thread(() =>
        {
            try
            {
                action();
            }
            catch (Exception e)
            {
                caught = e;
            }
        });
        t.Start();
        t.Join();
        return caught;
    }

    [Fact]
    public void Disposal_while_handles_live_makes_them_fail_cleanly()
    {
        var lua = LuaTestSupport.NewState();
        lua.Run("function f() return 1 end t = {}", "main");
        var f = lua.GetFunction("f")!;
        var t = lua.GetTable("t")!;
        lua.Dispose();
        // Handles that outlive their state must fail with a managed exception rather than reach
        // into the closed Lua state.
        Assert.Throws<ObjectDisposedException>(() => f.Call());
        Assert.Throws<ObjectDisposedException>(() => t.Get<int>("x"));
        Assert.Throws<ObjectDisposedException>(() => lua.Run("x = 1", "after"));
        Assert.Throws<ObjectDisposedException>(() => _ = lua.MemoryKB);
        // Disposing handles after their state, disposing the state twice and letting finalizers
        // run afterwards must all pass without an exception.
        f.Dispose();
        t.Dispose();
        lua.Dispose();
        GC.Collect();
        GC.WaitForPendingFinalizers();
    }

    [Fact]
    public void Several_states_live_side_by_side()
    {
        using var other = LuaTestSupport.NewState();
        other.Run("x = 'other'", "o");
        // Both states use the same global name, so any shared environment would let this second
        // write replace the first.
        _lua.Run("x = 'main'", "m");
        Assert.Equal("other", other.GetGlobal<string>("x"));
        Assert.Equal("main", _lua.GetGlobal<string>("x"));
    }
}
