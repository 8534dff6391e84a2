using Engine.Lua;

// The channel account agent, the privacy consent helpers and the shared platform result codes.
[LuaBind(typeof(GatrixAgent))]
[LuaBind(typeof(PolicyHelper))]
[LuaBind(typeof(AntiAddictionResult))]
[LuaBind(typeof(ShowAdResult))]
internal static partial class HostBindings
{
}
