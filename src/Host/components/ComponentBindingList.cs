using Engine.Lua;
using Engine.UI;

// Prepared Lua bindings of the script components, the forwarding components, the raycast filter, the
// scroll-list bridge and the two recycling lists. The extension operations of LuaBehaviourHelper appear
// as instance operations of scene objects. ComponentBindingList.Register(state) hands them to a state.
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
[LuaBind(typeof(VerticalRecyclingList))]
[LuaBind(typeof(HorizontalRecyclingList))]
public static partial class ComponentBindingList
{
}
