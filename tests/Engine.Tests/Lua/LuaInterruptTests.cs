/*
 * Checks that a script which would never return can be stopped from outside, and that the state
 * can be used again once the interrupt is cancelled. A helper thread raises the interrupt while
 * the test thread is blocked inside Run.
 */
using Engine.Lua;

namespace Engine.Tests.Lua;

/// <summary>Interrupting a script from another thread, as a termination signal does.</summary>
public sealed class LuaInterruptTests : IDisposable
{
    private readonly LuaState _lua = LuaTestSupport.NewState();

    public void Dispose() => _lua.Dispose();

    /// <summary>
    /// The delay gives the loop time to start, and a background thread cannot keep the test process
    /// alive.
    /// </summary>
    private void InterruptSoon(string reason) =>
        new Thread(() => { Thread.Sleep(100); _lua.Interrupt(reason); }) { IsBackground = true }.Start();

    [Theory]
    [InlineData("while true do end")]
    [InlineData("local function spin() while true do end end spin()")]
    [InlineData("while true do pcall(function() while true do end end) end")] // catching it does not help
    [InlineData("local t = {} while true do t[#t % 100 + 1] = tostring(#t) end")]
    public void A_looping_chunk_ends_with_the_reason_and_the_state_stays_usable(string loop)
    {
        // This has to come before Run, which does not return until the interrupt arrives.
        InterruptSoon("asked to quit");
        var e = Assert.Throws<LuaScriptException>(() => _lua.Run(loop, "loop"));
        Assert.Contains("asked to quit", e.Message);
        Assert.True(_lua.IsInterrupted);

        // Until cancelled, every call is interrupted; afterwards the state works as before.
        Assert.Throws<LuaScriptException>(() => _lua.Run("x = 1", "next"));
        _lua.CancelInterrupt();
        _lua.Run("x = 2", "after");
        Assert.Equal(2, _lua.GetGlobal<int>("x"));
        Assert.Equal(0, LuaTestSupport.Top(_lua));
    }

    [Fact]
    public void Interrupting_a_disposed_state_does_nothing()
    {
        // A separate state is used, since this one is disposed before the interrupt is raised.
        var lua = LuaTestSupport.NewState();
        lua.Dispose();
        lua.Interrupt("late");
        Assert.False(lua.IsInterrupted);
    }
}
