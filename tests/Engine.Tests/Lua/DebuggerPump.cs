using Engine.Lua.Debugging;

namespace Engine.Tests.Lua;

/// <summary>The main thread's side of a debugger test: the connection's thread queues what arrives, the test pumps it.</summary>
internal static class DebuggerPump
{
    /// <summary>Pumps until <paramref name="condition"/> holds, failing after 10 s.</summary>
    public static void PumpUntil(ScriptDebugger debugger, Func<bool> condition)
    {
        var until = DateTime.UtcNow.AddSeconds(10);
        while (!condition())
        {
            Assert.True(DateTime.UtcNow < until, "the debugger did not get there in time");
            debugger.Pump();
            Thread.Sleep(5);
        }
    }
}
