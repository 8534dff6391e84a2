using Engine.Lua;

[LuaBind(typeof(LoadingProgress))]
[LuaBind(typeof(AnalyticsHelper))]
[LuaBind(typeof(ByteBuffer))]
internal static partial class HostBindings
{
}
