using Engine.Lua;

[LuaBind(typeof(LoadingProgress))]
[LuaBind(typeof(AnalyticsHelper))]
[LuaBind(typeof(ByteBuffer))]
// Reached by the boot's scripts in their first frame: prepared, they need no compiled call at the start.
[LuaBind(typeof(GameText))]
[LuaBind(typeof(EventHelper))]
internal static partial class HostBindings
{
}
