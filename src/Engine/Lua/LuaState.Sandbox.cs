using static Engine.Lua.LuaNative;

namespace Engine.Lua;

// The standard libraries as scripts see them (sandbox.lua, embedded): run once per state, after the
// bridge has taken its own references, so that every run mode gives scripts the same surface.
public sealed unsafe partial class LuaState
{
    private const string SandboxResourceName = "sandbox.lua";

    /// <summary>The whole debug library, kept from the scripts (registry reference).</summary>
    private int _wholeDebugRef = NoRef;

    private void ConfineLibraries()
    {
        LoadOrThrow(EmbeddedLua.ReadBytes(typeof(LuaState).Assembly, SandboxResourceName), "=sandbox");
        CallGlue(L, 0, 1);
        _wholeDebugRef = luaL_ref(L, RegistryIndex);
        lua_settop(L, 0);
    }

    /// <summary>
    /// Gives the global <c>debug</c> back its whole library, for tests of the bridge's own hook handling.
    /// Scripts never get it.
    /// </summary>
    internal void OpenWholeDebugLibrary()
    {
        Enter();
        lua_rawgeti(L, RegistryIndex, _wholeDebugRef);
        lua_setglobal(L, Str("debug"));
    }
}
