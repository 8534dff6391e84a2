using System.Runtime.InteropServices;

namespace Engine.Lua;

// Turns on the native index entry's per-object method caches (see that section of native/luabridge.c): an
// object whose methods are looked up repeatedly finds them by a table look-up instead of a call.
public sealed unsafe partial class LuaState
{
    internal static class MethodCaches
    {
        [StructLayout(LayoutKind.Sequential)]
        private struct Api
        {
            public IntPtr GetTop, SetTop, ToUserdata, RawLen, GetMetatable, RawGetP, RawSetP, RawSet, Next, PushNil, PushCClosure;
        }

        [DllImport("luabridge")] private static extern int luabridge_init_objects(Api* api, int magic, int boxSize);

        // Calls only lua_rawlen and lua_touserdata, which raise no errors and run no Lua code.
        [DllImport("luabridge"), SuppressGCTransition] public static extern void* luabridge_object_box(IntPtr l, int idx);

        private static readonly bool Ready = Init();

        /// <summary>Makes sure the caches are set up before the first object is pushed.</summary>
        public static void EnsureReady()
        {
            if (!Ready) throw new InvalidOperationException("The Lua helper library's method caches did not start.");
        }

        private static bool Init()
        {
            var lua = NativeLibrary.Load("lua54", typeof(LuaState).Assembly, null);
            var api = new Api
            {
                GetTop = NativeLibrary.GetExport(lua, "lua_gettop"),
                SetTop = NativeLibrary.GetExport(lua, "lua_settop"),
                ToUserdata = NativeLibrary.GetExport(lua, "lua_touserdata"),
                RawLen = NativeLibrary.GetExport(lua, "lua_rawlen"),
                GetMetatable = NativeLibrary.GetExport(lua, "lua_getmetatable"),
                RawGetP = NativeLibrary.GetExport(lua, "lua_rawgetp"),
                RawSetP = NativeLibrary.GetExport(lua, "lua_rawsetp"),
                RawSet = NativeLibrary.GetExport(lua, "lua_rawset"),
                Next = NativeLibrary.GetExport(lua, "lua_next"),
                PushNil = NativeLibrary.GetExport(lua, "lua_pushnil"),
                PushCClosure = NativeLibrary.GetExport(lua, "lua_pushcclosure"),
            };
            if (luabridge_init_objects(&api, UserdataMagic, sizeof(UserdataBox)) != sizeof(Api))
                throw new InvalidOperationException("The Lua helper library (libluabridge) does not match this engine build.");
            return true;
        }
    }
}
