using Engine.Lua;

// The host types that scripts reach through prepared bindings (generated at build time, no reflection).
// To give one more host type prepared bindings, add one line
//     [LuaBind(typeof(TheType))]
// below. Every public member of the type (and of its public base types) is bound; members that scripts
// must not see are made internal, and a property or field that scripts may read but not assign gets
// [LuaReadOnly]. A static class of extension methods listed here also puts its operations on the types
// it extends. Every other public host type stays reachable from scripts through reflective access.
[LuaBind(typeof(LuaBehaviourManager))]
[LuaBind(typeof(LuaBehaviourHelper))]
[LuaBind(typeof(LuaPointerEnterHandler))]
[LuaBind(typeof(LuaPointerExitHandler))]
[LuaBind(typeof(LuaPointerDownHandler))]
[LuaBind(typeof(LuaPointerUpHandler))]
[LuaBind(typeof(LuaPointerClickHandler))]
[LuaBind(typeof(LuaBeginDragHandler))]
[LuaBind(typeof(LuaInitializePotentialDragHandler))]
[LuaBind(typeof(LuaDragHandler))]
[LuaBind(typeof(LuaEndDragHandler))]
[LuaBind(typeof(LuaDropHandler))]
[LuaBind(typeof(LuaScrollHandler))]
[LuaBind(typeof(LuaUpdateSelectedHandler))]
[LuaBind(typeof(LuaSelectHandler))]
[LuaBind(typeof(LuaDeselectHandler))]
[LuaBind(typeof(LuaMoveHandler))]
[LuaBind(typeof(LuaSubmitHandler))]
[LuaBind(typeof(LuaCancelHandler))]
[LuaBind(typeof(LuaCanvasRaycastFilter))]
[LuaBind(typeof(Verdo.UI.ScrollRectLuaBridge))]
[LuaBind(typeof(GameCoreConfig))]
[LuaBind(typeof(Crypt))]
[LuaBind(typeof(LuaManager))]
[LuaBind(typeof(FileSystem))]
[LuaBind(typeof(AssetBundleHelper))]
[LuaBind(typeof(AssetBundleFileStream))]
[LuaBind(typeof(CurveAsset))]
[LuaBind(typeof(Verdo.Net.LuaRequest))]
[LuaBind(typeof(Verdo.Net.LuaResponse))]
[LuaBind(typeof(Hubkit.PlatformInterface))]
[LuaBind(typeof(Verdo.Common.SystemUtil))]
[LuaBind(typeof(CopyToClipboard))]
[LuaBind(typeof(CSElementPatternHelper))]
[LuaBind(typeof(CSMatchPatternInfo))]
internal static partial class HostBindings
{
}
