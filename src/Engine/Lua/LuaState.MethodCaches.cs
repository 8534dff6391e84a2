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
            var api = new Api
            {
                GetTop = LuaNative.Export("lua_gettop"),
                SetTop = LuaNative.Export("lua_settop"),
                ToUserdata = LuaNative.Export("lua_touserdata"),
                RawLen = LuaNative.Export("lua_rawlen"),
                GetMetatable = LuaNative.Export("lua_getmetatable"),
                RawGetP = LuaNative.Export("lua_rawgetp"),
                RawSetP = LuaNative.Export("lua_rawsetp"),
                RawSet = LuaNative.Export("lua_rawset"),
                Next = LuaNative.Export("lua_next"),
                PushNil = LuaNative.Export("lua_pushnil"),
                PushCClosure = LuaNative.Export("lua_pushcclosure"),
            };
            if (luabridge_init_objects(&api, UserdataMagic, sizeof(UserdataBox)) != sizeof(Api))
                throw new InvalidOperationException("The Lua helper library (libluabridge) does not match this engine build.");
            return true;
        }
    }
}
