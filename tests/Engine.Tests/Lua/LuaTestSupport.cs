using Engine.Lua;

namespace Engine.Tests.Lua;

internal static class LuaTestSupport
{
    /// <summary>The state's stack top: every host-side operation must leave it where it found it.</summary>
    public static int Top(LuaState state) => LuaNative.lua_gettop(state.L);

    /// <summary>A state in which scripts can also name the test assembly's public types (CLR.Engine.Tests…).</summary>
    public static LuaState NewState()
    {
        var lua = new LuaState();
        lua.AddReachableAssembly(typeof(LuaTestSupport).Assembly);
        return lua;
    }
}
