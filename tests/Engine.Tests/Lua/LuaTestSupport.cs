using Engine.Lua;

namespace Engine.Tests.Lua;

internal static class LuaTestSupport
{
    /// <summary>The state's stack top: every host-side operation must leave it where it found it.</summary>
    public static int Top(LuaState state) => LuaNative.lua_gettop(state.L);
}
