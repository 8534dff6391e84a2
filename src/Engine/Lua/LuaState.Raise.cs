using System.Runtime.InteropServices;

namespace Engine.Lua;

public sealed unsafe partial class LuaState
{
    /// <summary>
    /// The hook that raises a failing host function's error once the function has returned (in the Lua
    /// helper library, luabridge.c): it calls the glue's raise, kept in each state's registry under the
    /// helper's own key.
    /// </summary>
    private static class RaiseHook
    {
        [StructLayout(LayoutKind.Sequential)]
        private struct Api
        {
            public IntPtr RawGetP, RawSetP, CallK;
        }

        [DllImport("luabridge")] private static extern int luabridge_init_raise(Api* api);
        [DllImport("luabridge")] private static extern void luabridge_set_raise(IntPtr l);
        [DllImport("luabridge")] private static extern IntPtr luabridge_raise_hook();

        /// <summary>The hook function, for <c>lua_sethook</c>.</summary>
        public static readonly IntPtr Hook = Init();

        private static IntPtr Init()
        {
            var api = new Api
            {
                RawGetP = LuaNative.Export("lua_rawgetp"),
                RawSetP = LuaNative.Export("lua_rawsetp"),
                CallK = LuaNative.Export("lua_callk"),
            };
            if (luabridge_init_raise(&api) != sizeof(Api))
                throw new InvalidOperationException("The Lua helper library (libluabridge) does not match this engine build.");
            return luabridge_raise_hook();
        }

        /// <summary>Pops the glue's raise function off <paramref name="l"/> and keeps it as the state's raise.</summary>
        public static void Keep(IntPtr l)
        {
            _ = Hook;
            luabridge_set_raise(l);
        }
    }
}
